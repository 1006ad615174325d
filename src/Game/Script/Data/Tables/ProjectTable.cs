using System.Globalization;

namespace NitroLane;

/// <summary>An item layout of a road piece, chosen by the car's speed.</summary>
public class ProjectEntity : AbstractEntity
{
    /// <summary>"low-high", inclusive, in the car's internal speed unit.</summary>
    public string SpeedRange;
    /// <summary>"itemId|count" entries joined by ",".</summary>
    public string ItemTypeRange;
    public int ZoneSettingID;
}

public class ProjectModel : AbstractModel<ProjectEntity>
{
    public ProjectModel() { }
    public ProjectModel(string dataFolder) : base(dataFolder) { }

    public override string FileName => "Project.data";

    public override ProjectEntity MakeEntity(GameDataTableParser parse) => new()
    {
        Id = ReadInt(parse, "Id"),
        SpeedRange = ReadText(parse, "SpeedRange"),
        ItemTypeRange = ReadText(parse, "ItemTypeRange"),
        ZoneSettingID = ReadInt(parse, "ZoneSettingID"),
    };

    /// <summary>Item Id → count, in the order written. An item written twice or an entry without "|" is an error.</summary>
    public static Dictionary<int, int> GetItemTypeAndCount(string itemTypeRange)
    {
        var result = new Dictionary<int, int>();
        foreach (string entry in BaseOption.SpliteStr(',', itemTypeRange))
        {
            string[] pair = BaseOption.SpliteStr('|', entry);
            if (pair.Length < 2) throw new FormatException($"item entry \"{entry}\" has no \"|\"");
            result.Add(int.Parse(pair[0], NumberStyles.Integer, CultureInfo.InvariantCulture),
                       int.Parse(pair[1], NumberStyles.Integer, CultureInfo.InvariantCulture));
        }
        return result;
    }
}
