using System.Text.Json.Serialization;

namespace NitroLane;

/// <summary>Base of every table record: the record's key.</summary>
public abstract class AbstractEntity
{
    [JsonPropertyOrder(0)]
    public int Id { get; set; }
}
