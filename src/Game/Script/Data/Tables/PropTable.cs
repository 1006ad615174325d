using System.Text.Json.Serialization;

namespace NitroLane;

/// <summary>A collectible prop; the save keeps the owned ones as a JSON list of these records.</summary>
public class PropEntity : AbstractEntity
{
    [JsonPropertyOrder(1)] public string PropName;
    [JsonPropertyOrder(2)] public string PropSprite;
    [JsonPropertyOrder(3)] public int PropVal;
    [JsonPropertyOrder(4)] public string PropRank;
    /// <summary>A count, overwritten on the shared record with the number dropped or required.</summary>
    [JsonPropertyOrder(5)] public int PropCount;
    /// <summary>Above 0 while the player has not opened the prop.</summary>
    [JsonPropertyOrder(6)] public int IsNew;

    /// <summary>A record of its own with the same values, so a count can be set without touching the shared one.</summary>
    public PropEntity Copy() => (PropEntity)MemberwiseClone();
}

public class PropModel : AbstractModel<PropEntity>
{
    public PropModel() { }
    public PropModel(string dataFolder) : base(dataFolder) { }

    public override string FileName => "Prop.data";

    public override PropEntity MakeEntity(GameDataTableParser parse) => new()
    {
        Id = ReadInt(parse, "Id"),
        PropName = ReadText(parse, "PropName"),
        PropRank = ReadText(parse, "PropRank"),
        PropSprite = ReadText(parse, "PropSprite"),
        PropCount = ReadInt(parse, "PropCount"),
        PropVal = ReadInt(parse, "PropVal"),
    };
}
