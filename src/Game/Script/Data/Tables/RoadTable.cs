namespace NitroLane;

/// <summary>A road piece template and the item layouts ("projects") it may carry.</summary>
public class RoadEntity : AbstractEntity
{
    public string RoadName;
    /// <summary>Two comma-separated project Id groups joined by "|": above the split mission, then otherwise.</summary>
    public string ProjectIds;
}

public class RoadModel : AbstractModel<RoadEntity>
{
    public RoadModel() { }
    public RoadModel(string dataFolder) : base(dataFolder) { }

    public override string FileName => "Road.data";

    public override RoadEntity MakeEntity(GameDataTableParser parse) => new()
    {
        Id = ReadInt(parse, "Id"),
        RoadName = ReadText(parse, "RoadName"),
        ProjectIds = ReadText(parse, "ProjectIds"),
    };
}
