namespace NitroLane;

/// <summary>A car the player can own and drive.</summary>
public class CarEntity : AbstractEntity
{
    public string CarName;
    public string MeshName;
    /// <summary>"A", "B", "C" or "S".</summary>
    public string Rank;
    /// <summary>The car unlocks when performance rises above this; 0: never by performance.</summary>
    public int NeedPerformance;
    /// <summary>1: listed first in the garage; 3: obtained by exchanging props.</summary>
    public int UnLockType;
    public string ShowSprite;
    public string LockSprite;
}

public class CarModel : AbstractModel<CarEntity>
{
    public CarModel() { }
    public CarModel(string dataFolder) : base(dataFolder) { }

    public override string FileName => "Car.data";

    public override CarEntity MakeEntity(GameDataTableParser parse) => new()
    {
        Id = ReadInt(parse, "Id"),
        CarName = ReadText(parse, "CarName"),
        MeshName = ReadText(parse, "MeshName"),
        Rank = ReadText(parse, "Rank"),
        NeedPerformance = ReadInt(parse, "NeedPerformance"),
        UnLockType = ReadInt(parse, "UnLockType"),
        ShowSprite = ReadText(parse, "ShowSprite"),
        LockSprite = ReadText(parse, "LockSprite"),
    };

    /// <summary>The exchange cars (type 3) the player does not own yet, in table order.</summary>
    public List<CarEntity> GetConvertCars()
    {
        var owned = UserPeresistData.OwnedCarIds(UserPeresistData.Instance.GetUserResource().CarIds);
        return m_List.Where(c => c.UnLockType == 3 && !owned.Contains(c.Id)).ToList();
    }
}
