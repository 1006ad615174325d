using System.Globalization;
using System.Text;
using System.Text.Json;
using NitroLane.Engine;

namespace NitroLane;

/// <summary>
/// Loads, changes and saves the player's record as the JSON document "PeresistData" in the persistent data folder.
/// A damaged document is set aside under a new name; the previous good save (the backup every write keeps) is
/// loaded instead, or, without one, a new player's record.
/// </summary>
public class UserPeresistData : Singleton<UserPeresistData>
{
    const string FileName = GameTags.PeresistDataFile;

    static readonly string[] NumberKeys =
        { "CoinCount", "PerformanceCount", "CurrentCar", "SpeedLevel", "AccelerateLevel", "CoinUpLevel", "CurrentMission", "BestRecord" };

    /// <summary>Damaged saves set aside are kept up to this many, the newest.</summary>
    public const int KeptDamagedCopies = 5;

    /// <summary>A save is a few hundred bytes; a file beyond this is damage and is not read into memory.</summary>
    public const long MaxSaveBytes = 1 << 20;

    readonly UserResourceEntity m_UserResource = new();
    bool m_Loaded;

    public UserResourceEntity GetUserResource()
    {
        // An empty car list means "not loaded yet"; once loaded it is not read again on every call.
        if (!m_Loaded && string.IsNullOrEmpty(m_UserResource.CarIds)) LoadUseResource();
        return m_UserResource;
    }

    public void InitData() => LoadUseResource();

    public void LoadUseResource()
    {
        m_Loaded = true;
        if (LoadFromJson()) return;
        InitUserData();
        SaveToJson();
    }

    /// <summary>False when there is no usable document (none, or a damaged one without a good backup).</summary>
    public bool LoadFromJson()
    {
        string text = ReadSave(out string unreadable);
        if (text == null && unreadable == null)
        {
            // No save, but the previous one is there (the save was lost after it was set aside or removed):
            // the player goes on from it instead of starting over.
            string kept = ReadBackup();
            if (kept == null || !TryParse(kept, out var restored, out _)) return false;
            Tell($"The save file {FileName} is missing; the previous save was loaded.");
            m_UserResource.CopyFrom(restored);
            SaveToJson();
            return true;
        }
        string fault = unreadable;
        if (text != null && TryParse(text, out var loaded, out fault))
        {
            m_UserResource.CopyFrom(loaded);
            return true;
        }

        string keptAs;
        try
        {
            keptAs = "it was kept as " + SetAside();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            keptAs = "it could not be set aside (" + e.Message + ")";
        }
        string backupText = ReadBackup();
        if (backupText != null && TryParse(backupText, out loaded, out _))
        {
            Tell($"The save file {FileName} is damaged ({fault}); {keptAs} and the previous save was loaded.");
            m_UserResource.CopyFrom(loaded);
            SaveToJson();
            return true;
        }
        Tell($"The save file {FileName} is damaged ({fault}); {keptAs} and a new save was started.");
        return false;
    }

    /// <summary>What happened to the save, in the log and on screen.</summary>
    static void Tell(string message)
    {
        Log.Error(message);
        PlayerNotice.Show(message);
    }

    public void InitUserData()
    {
        m_UserResource.CoinCount = 100;
        m_UserResource.PerformanceCount = 100;
        m_UserResource.CarIds = "1";
        m_UserResource.CurrentCar = 1;
        m_UserResource.SpeedLevel = 1;
        m_UserResource.AccelerateLevel = 1;
        m_UserResource.CoinUpLevel = 1;
        m_UserResource.OwnProp = SetOwenProp();
        m_UserResource.CurrentMission = 1;
        m_UserResource.BestRecord = 0;
    }

    /// <summary>Writes the document. A write that fails is told to the player once; play goes on on the record in memory.</summary>
    public void SaveToJson()
    {
        try
        {
            BaseOption.SaveJsonTxtToLocal(FileName, ToJson(m_UserResource));
            SaveProblem.Cleared();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SaveProblem.Report(BaseOption.GetLocalFilePath(FileName), e);
        }
    }

    /// <summary>Adds coins (or takes them, for a negative count) without ever wrapping past the largest count or below 0.</summary>
    public void AddCoin(int count) =>
        m_UserResource.CoinCount = (int)Math.Clamp((long)m_UserResource.CoinCount + count, 0, int.MaxValue);

    public bool CostCoin(int count)
    {
        long left = (long)m_UserResource.CoinCount - count;
        if (left < 0) return false;
        m_UserResource.CoinCount = (int)Math.Min(left, int.MaxValue);
        return true;
    }

    public void AddCar(int carId)
    {
        m_UserResource.CarIds = m_UserResource.CarIds + "," + carId.ToString(CultureInfo.InvariantCulture);
        SaveToJson();
    }

    public List<PropEntity> GetPropData()
    {
        string json = m_UserResource.OwnProp;
        if (string.IsNullOrEmpty(json)) return new List<PropEntity>();
        return BaseOption.JsonToObj<List<PropEntity>>(json) ?? new List<PropEntity>();
    }

    public void AddOwnProp(PropEntity propData)
    {
        var owned = GetPropData();
        var same = owned.FirstOrDefault(p => p.Id == propData.Id);
        if (same != null)
        {
            same.PropCount += propData.PropCount;
        }
        else
        {
            propData.IsNew = 1;
            owned.Insert(0, propData);
        }
        m_UserResource.OwnProp = ConvertToJson(owned);
        SaveToJson();
    }

    public void ChangeOwnProp(PropEntity propData)
    {
        var owned = GetPropData();
        var same = owned.FirstOrDefault(p => p.Id == propData.Id);
        if (same != null)
        {
            same.IsNew = propData.IsNew;
            same.PropCount = propData.PropCount;
        }
        m_UserResource.OwnProp = ConvertToJson(owned);
        SaveToJson();
    }

    /// <summary>
    /// Takes the props of an exchange from the owned ones and writes the save. Refused as a whole (false, nothing
    /// changed or written) when any required prop is not owned in the required number, so no count goes below 0.
    /// </summary>
    public bool PropCountConsume(List<PropEntity> propData)
    {
        var owned = GetPropData();
        var need = new Dictionary<int, int>();
        foreach (var p in propData) need[p.Id] = need.GetValueOrDefault(p.Id) + p.PropCount;
        foreach (var (id, count) in need)
        {
            if (count < 0) return false;
            var same = owned.FirstOrDefault(p => p.Id == id);
            if ((same?.PropCount ?? 0) < count) return false;
        }
        foreach (var (id, count) in need)
        {
            var same = owned.FirstOrDefault(p => p.Id == id);
            if (same != null) same.PropCount -= count;
        }
        m_UserResource.OwnProp = ConvertToJson(owned);
        SaveToJson();
        return true;
    }

    public string SetOwenProp() => ConvertToJson(new List<PropEntity>());

    public string ConvertToJson(List<PropEntity> items) => BaseOption.ObjToJson(items);

    /// <summary>Owned car Ids of a "1,7,3" list; an empty or non-integer piece is an error.</summary>
    public static HashSet<int> OwnedCarIds(string carIds)
    {
        var ids = new HashSet<int>();
        foreach (string piece in BaseOption.SpliteStr(',', carIds ?? string.Empty))
            ids.Add(int.Parse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture));
        return ids;
    }

    /// <summary>The document: ten members in a fixed order, integers written plainly, no spaces.</summary>
    public static string ToJson(UserResourceEntity r)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = BaseOption.JsonOptions.Encoder }))
        {
            w.WriteStartObject();
            w.WriteNumber("CoinCount", r.CoinCount);
            w.WriteNumber("PerformanceCount", r.PerformanceCount);
            w.WriteString("CarIds", r.CarIds);
            w.WriteNumber("CurrentCar", r.CurrentCar);
            w.WriteNumber("SpeedLevel", r.SpeedLevel);
            w.WriteNumber("AccelerateLevel", r.AccelerateLevel);
            w.WriteNumber("CoinUpLevel", r.CoinUpLevel);
            w.WriteString("OwnProp", r.OwnProp);
            w.WriteNumber("CurrentMission", r.CurrentMission);
            w.WriteNumber("BestRecord", r.BestRecord);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Reads all ten members into a new record; on any fault gives a plain description of it.</summary>
    public static bool TryParse(string text, out UserResourceEntity record, out string fault)
    {
        record = null;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException)
        {
            fault = "not valid JSON";
            return false;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { fault = "not a JSON object"; return false; }
            var numbers = new Dictionary<string, int>();
            foreach (string key in NumberKeys)
            {
                if (!root.TryGetProperty(key, out var value)) { fault = $"the member \"{key}\" is missing"; return false; }
                string raw = value.ValueKind switch
                {
                    JsonValueKind.Number => value.GetRawText(),
                    JsonValueKind.String => value.GetString(),
                    _ => null,
                };
                if (!int.TryParse(raw, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
                {
                    fault = $"the member \"{key}\" is not an integer";
                    return false;
                }
                numbers[key] = n;
            }
            if (!TryText(root, "CarIds", out string carIds, out fault)) return false;
            if (!TryText(root, "OwnProp", out string ownProp, out fault)) return false;
            record = new UserResourceEntity
            {
                CoinCount = numbers["CoinCount"],
                PerformanceCount = numbers["PerformanceCount"],
                CarIds = carIds,
                CurrentCar = numbers["CurrentCar"],
                SpeedLevel = numbers["SpeedLevel"],
                AccelerateLevel = numbers["AccelerateLevel"],
                CoinUpLevel = numbers["CoinUpLevel"],
                OwnProp = ownProp,
                CurrentMission = numbers["CurrentMission"],
                BestRecord = numbers["BestRecord"],
            };
            fault = UserSaveChecks.Fault(record);
            if (fault == null) return true;
            record = null;
            return false;
        }
    }

    static bool TryText(JsonElement root, string key, out string text, out string fault)
    {
        text = null;
        fault = null;
        if (!root.TryGetProperty(key, out var value)) { fault = $"the member \"{key}\" is missing"; return false; }
        switch (value.ValueKind)
        {
            case JsonValueKind.String: text = value.GetString(); return true;
            case JsonValueKind.Number: text = value.GetRawText(); return true;
            case JsonValueKind.Null: return true;
            default: fault = $"the member \"{key}\" is not a text"; return false;
        }
    }

    /// <summary>Moves the damaged save to an unused name beside it and gives that name.</summary>
    static string SetAside()
    {
        string path = BaseOption.GetLocalFilePath(FileName);
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string name = $"{FileName}.damaged-{stamp}";
        for (int i = 2; File.Exists(BaseOption.GetLocalFilePath(name)); i++)
            name = $"{FileName}.damaged-{stamp}-{i}";
        File.Move(path, BaseOption.GetLocalFilePath(name));
        DropOldDamagedCopies();
        return name;
    }

    /// <summary>Keeps the newest <see cref="KeptDamagedCopies"/> damaged saves; a save damaged over and over must not fill the disk.</summary>
    static void DropOldDamagedCopies()
    {
        try
        {
            var copies = new DirectoryInfo(BaseOption.GetLocalDataPath).GetFiles(FileName + ".damaged-*")
                .OrderByDescending(f => f.LastWriteTimeUtc).ThenByDescending(f => f.Name, StringComparer.Ordinal).ToList();
            foreach (var old in copies.Skip(KeptDamagedCopies)) old.Delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"cannot remove old damaged saves: {e.Message}");
        }
    }

    /// <summary>The save's text; none when there is no file, or when it cannot be read (then <paramref name="fault"/> says why).</summary>
    static string ReadSave(out string fault)
    {
        fault = null;
        try
        {
            var info = new FileInfo(BaseOption.GetLocalFilePath(FileName));
            if (info.Exists && info.Length > MaxSaveBytes)
            {
                fault = $"it is {info.Length} bytes, larger than any save";
                return null;
            }
            return BaseOption.LoadJsonTxtFromLocal(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fault = "it cannot be read: " + e.Message;
            return null;
        }
    }

    static string StripByteOrderMark(string text) => text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;

    static string ReadBackup()
    {
        string path = BaseOption.BackupPath(FileName);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > MaxSaveBytes) return null;
            return StripByteOrderMark(File.ReadAllText(path, new UTF8Encoding(false)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
