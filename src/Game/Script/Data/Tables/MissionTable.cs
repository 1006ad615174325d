namespace NitroLane;

/// <summary>The drop table of a mission; mission 1 stands in for missions without a row.</summary>
public class MissionEntity : AbstractEntity
{
    /// <summary>"propId|threshold|count" entries joined by ",".</summary>
    public string DropProp;
}

public class MissionModel : AbstractModel<MissionEntity>
{
    public MissionModel() { }
    public MissionModel(string dataFolder) : base(dataFolder) { }

    public override string FileName => "Mission.data";

    public override MissionEntity MakeEntity(GameDataTableParser parse) => new()
    {
        Id = ReadInt(parse, "Id"),
        DropProp = ReadText(parse, "DropProp"),
    };
}
