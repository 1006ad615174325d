namespace NitroLane;

/// <summary>One level of an upgrade ladder: the cost of the next level and the performance it adds.</summary>
public abstract class UpgradeEntity : AbstractEntity
{
    /// <summary>The highest level that can still be bought up; the level above it is the top of the ladder.</summary>
    public const int LastRaisableLevel = 500;

    public int Level;
    public int LvUpGold;
    public int AddPerformance;

    /// <summary>The top of the ladder: nothing is left to buy.</summary>
    public bool IsTop => Level > LastRaisableLevel;
}

public class SpeedUpEntity : UpgradeEntity
{
    /// <summary>Top speed in the displayed unit.</summary>
    public float MaxSpeed;
}

public class AccelerateUpEntity : UpgradeEntity
{
    /// <summary>Speed units gained per second while accelerating.</summary>
    public float MaxAccelerate;
}

public class GoldPlusUpEntity : UpgradeEntity
{
    /// <summary>Coin bonus in percent.</summary>
    public float MaxGoldPlus;
}

public abstract class UpgradeModel<T> : AbstractModel<T> where T : UpgradeEntity, new()
{
    protected UpgradeModel() { }
    protected UpgradeModel(string dataFolder) : base(dataFolder) { }

    protected abstract void ReadValue(T entity, GameDataTableParser parse);

    public override T MakeEntity(GameDataTableParser parse)
    {
        var e = new T
        {
            Id = ReadInt(parse, "Id"),
            Level = ReadInt(parse, "Level"),
            LvUpGold = ReadInt(parse, "LvUpGold"),
            AddPerformance = ReadInt(parse, "AddPerformance"),
        };
        ReadValue(e, parse);
        return e;
    }

    /// <summary>The first row of that level, or none beyond the ladder.</summary>
    public T GetWithLevel(int level)
    {
        foreach (var e in m_List)
            if (e.Level == level) return e;
        return null;
    }
}

public class SpeedUpModel : UpgradeModel<SpeedUpEntity>
{
    public SpeedUpModel() { }
    public SpeedUpModel(string dataFolder) : base(dataFolder) { }
    public override string FileName => "SpeedUp.data";
    protected override void ReadValue(SpeedUpEntity e, GameDataTableParser parse) => e.MaxSpeed = ReadFloat(parse, "MaxSpeed");
}

public class AccelerateUpModel : UpgradeModel<AccelerateUpEntity>
{
    public AccelerateUpModel() { }
    public AccelerateUpModel(string dataFolder) : base(dataFolder) { }
    public override string FileName => "AccelerateUp.data";
    protected override void ReadValue(AccelerateUpEntity e, GameDataTableParser parse) => e.MaxAccelerate = ReadFloat(parse, "MaxAccelerate");
}

public class GoldPlusUpModel : UpgradeModel<GoldPlusUpEntity>
{
    public GoldPlusUpModel() { }
    public GoldPlusUpModel(string dataFolder) : base(dataFolder) { }
    public override string FileName => "GoldPlusUp.data";
    protected override void ReadValue(GoldPlusUpEntity e, GameDataTableParser parse) => e.MaxGoldPlus = ReadFloat(parse, "MaxGoldPlus");
}
