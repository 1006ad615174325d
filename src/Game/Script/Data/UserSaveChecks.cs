using System.Globalization;
using System.Text.Json;

namespace NitroLane;

/// <summary>
/// What a loaded save must hold for the game to play on it: counts that are not negative, levels and a mission
/// from 1, a list of owned cars, owned props that read back as a list. Where the tables are loaded, the current
/// car and the upgrade levels must also be ones they know. A save that fails is treated as damaged.
/// </summary>
internal static class UserSaveChecks
{
    /// <summary>Why the record cannot be played on, or none.</summary>
    public static string Fault(UserResourceEntity r)
    {
        var tables = LocalDataMgr.HasInstance ? LocalDataMgr.Instance : null;
        if (r.CoinCount < 0) return Out("CoinCount", r.CoinCount);
        if (r.PerformanceCount < 0) return Out("PerformanceCount", r.PerformanceCount);
        if (r.BestRecord < 0) return Out("BestRecord", r.BestRecord);
        if (r.CurrentMission < 1) return Out("CurrentMission", r.CurrentMission);
        foreach (var (key, level, ladder) in new (string, int, Func<int, object>)[]
                 {
                     ("SpeedLevel", r.SpeedLevel, l => tables?.GetSpeedPropertyWithLevel(l)),
                     ("AccelerateLevel", r.AccelerateLevel, l => tables?.GetAcceleratePropertyWithLevel(l)),
                     ("CoinUpLevel", r.CoinUpLevel, l => tables?.GetGoldPlusPropertyWithLevel(l)),
                 })
        {
            if (level < 1 || tables != null && ladder(level) == null) return Out(key, level);
        }

        if (string.IsNullOrEmpty(r.CarIds)) return "the member \"CarIds\" lists no car";
        foreach (string piece in r.CarIds.Split(','))
        {
            if (!int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) || id < 1)
                return $"the member \"CarIds\" (\"{Cut(r.CarIds)}\") is not a list of car Ids";
        }
        if (r.CurrentCar < 1 || tables != null && tables.GetCarWithId(r.CurrentCar) == null) return Out("CurrentCar", r.CurrentCar);

        if (r.OwnProp == null) return "the member \"OwnProp\" is missing";
        List<PropEntity> props;
        try
        {
            props = BaseOption.JsonToObj<List<PropEntity>>(r.OwnProp);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            return $"the member \"OwnProp\" (\"{Cut(r.OwnProp)}\") is not a list of props";
        }
        if (props == null) return "the member \"OwnProp\" is not a list of props";
        var seen = new HashSet<int>();
        foreach (var p in props)
        {
            if (p == null) return "the member \"OwnProp\" holds an empty entry";
            if (!seen.Add(p.Id)) return $"the member \"OwnProp\" lists prop {p.Id} twice";
            if (p.PropCount < 0) return $"the member \"OwnProp\" gives prop {p.Id} the count {p.PropCount}";
        }
        return null;
    }

    static string Out(string key, int value) => $"the member \"{key}\" is out of range ({value.ToString(CultureInfo.InvariantCulture)})";

    static string Cut(string s) => s.Length > 40 ? s[..40] + "…" : s;
}
