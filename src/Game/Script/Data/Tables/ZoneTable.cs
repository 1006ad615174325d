namespace NitroLane;

/// <summary>Which item zones of a piece are in use: one flag per zone, exactly "1" meaning in use.</summary>
public class ZoneEntity : AbstractEntity
{
    public string ZonesSetting;
}

public class ZoneModel : AbstractModel<ZoneEntity>
{
    public ZoneModel() { }
    public ZoneModel(string dataFolder) : base(dataFolder) { }

    public override string FileName => "Zone.data";

    public override ZoneEntity MakeEntity(GameDataTableParser parse) => new()
    {
        Id = ReadInt(parse, "Id"),
        ZonesSetting = ReadText(parse, "ZonesSetting"),
    };
}
