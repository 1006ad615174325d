namespace NitroLane;

/// <summary>A kind of thing placed on the road: a pickup or an obstacle.</summary>
public class ItemEntity : AbstractEntity
{
    public string ItemName;
    /// <summary>Above 0: an obstacle; otherwise a pickup.</summary>
    public int IsObstacle;
    public string ItemChineseName;
    // Working fields of the placement on the current piece.
    public int MaxSpawnCount;
    public int CurrentSpawnCount;
}

public class ItemModel : AbstractModel<ItemEntity>
{
    public ItemModel() { }
    public ItemModel(string dataFolder) : base(dataFolder) { }

    public override string FileName => "Item.data";

    public override ItemEntity MakeEntity(GameDataTableParser parse) => new()
    {
        Id = ReadInt(parse, "Id"),
        ItemName = ReadText(parse, "ItemName"),
        IsObstacle = ReadInt(parse, "IsObstacle"),
        ItemChineseName = ReadText(parse, "ItemChineseName"),
    };
}
