using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace NitroLane;

/// <summary>
/// The save and the settings as one file, to carry to another machine or to start a recording from: JSON
/// with a format tag, the game's version, the two files' texts (null for a file that is not there) and a
/// SHA-256 over them. An import reads and checks the whole file (tag, checksum, the save's every member,
/// the settings' syntax) before it touches anything, and keeps the current files as backups.
/// </summary>
public static class PortableSave
{
    public const string Format = "nitrolane-save";
    public const int FormatVersion = 1;
    public const string BackupSuffix = ".before-import";

    static string SavePath => BaseOption.GetLocalFilePath(GameTags.PeresistDataFile);
    static string PrefsPath => Path.Combine(Application.persistentDataPath, PlayerPrefs.FileName);

    /// <summary>The current save and settings as the file's text.</summary>
    public static string Capture()
    {
        PlayerPrefs.Save();
        return Build(ReadOrNull(SavePath), ReadOrNull(PrefsPath));
    }

    static string ReadOrNull(string path) => File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : null;

    public static string Build(string save, string prefs)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("format", Format);
            w.WriteNumber("formatVersion", FormatVersion);
            w.WriteString("game", GameVersion.Current);
            w.WriteString("save", save);
            w.WriteString("prefs", prefs);
            w.WriteString("sha256", Hash(save, prefs));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray()) + "\n";
    }

    static string Hash(string save, string prefs)
    {
        // The two texts with a marker for an absent one, so (null, "x") and ("x", null) differ.
        string joined = (save == null ? "-" : "+" + save) + "\0" + (prefs == null ? "-" : "+" + prefs);
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(joined))).ToLowerInvariant();
    }

    /// <summary>Writes the current save and settings to <paramref name="file"/>; false with the reason when it cannot.</summary>
    public static bool Export(string file, out string message)
    {
        try
        {
            string text = Capture();
            string full = Path.GetFullPath(file);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full + ".tmp", text, new UTF8Encoding(false));
            File.Move(full + ".tmp", full, overwrite: true);
            message = $"the save and settings were written to {full}";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            message = $"cannot write {file}: {e.Message}";
            return false;
        }
    }

    /// <summary>Checks a portable save's text whole; the two files' texts, or false with the fault.</summary>
    public static bool TryRead(string text, out string save, out string prefs, out string fault)
    {
        save = prefs = null;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException) { fault = "it is not a Nitro Lane save (not JSON)"; return false; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var f) || f.ValueKind != JsonValueKind.String || f.GetString() != Format)
            { fault = "it is not a Nitro Lane save"; return false; }
            if (!root.TryGetProperty("formatVersion", out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int version) || version != FormatVersion)
            { fault = "it was written in a save format this version does not know"; return false; }
            if (!Text(root, "save", out save) || !Text(root, "prefs", out prefs) || !root.TryGetProperty("sha256", out var h) || h.ValueKind != JsonValueKind.String)
            { fault = "it is damaged (a member is missing or of the wrong kind)"; return false; }
            if (h.GetString() != Hash(save, prefs)) { fault = "it is damaged (its checksum does not match)"; return false; }
        }
        if (save != null && !UserPeresistData.TryParse(save, out _, out string saveFault)) { fault = $"the save in it is damaged ({saveFault})"; return false; }
        if (prefs != null && !PrefsStore.TryCheck(prefs, out string prefsFault)) { fault = $"the settings in it are damaged ({prefsFault})"; return false; }
        fault = null;
        return true;
    }

    static bool Text(JsonElement root, string key, out string text)
    {
        text = null;
        if (!root.TryGetProperty(key, out var e)) return false;
        if (e.ValueKind == JsonValueKind.Null) return true;
        if (e.ValueKind != JsonValueKind.String) return false;
        text = e.GetString();
        return true;
    }

    /// <summary>
    /// Replaces the save and settings with those of <paramref name="file"/> once it has been checked whole; the
    /// current files are kept beside them with <see cref="BackupSuffix"/>. False, with nothing changed, otherwise.
    /// </summary>
    public static bool Import(string file, out string message)
    {
        string text;
        try { text = File.ReadAllText(file, Encoding.UTF8); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            message = $"cannot read {file}: {e.Message}";
            return false;
        }
        if (!TryRead(text, out string save, out string prefs, out string fault))
        {
            message = $"{file} was not imported: {fault}; nothing was changed";
            return false;
        }
        try
        {
            PlayerPrefs.Save();
            Backup(SavePath);
            Backup(PrefsPath);
            Replace(SavePath, save);
            Replace(PrefsPath, prefs);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            message = $"the import of {file} failed while writing: {e.Message}; the previous files are kept with the suffix {BackupSuffix}";
            return false;
        }
        Reload();
        message = $"the save and settings of {file} were imported; the previous ones are kept with the suffix {BackupSuffix}";
        return true;
    }

    /// <summary>Writes a checked portable save's files into the data folder (a replay's start), keeping any there as backups.</summary>
    public static void Restore(string save, string prefs)
    {
        // What is on disk is what a backup keeps; a fresh folder gets none.
        Backup(SavePath);
        Backup(PrefsPath);
        Replace(SavePath, save);
        Replace(PrefsPath, prefs);
        Reload();
    }

    static void Reload()
    {
        PlayerPrefs.Reload();
        UserPeresistData.Instance.InitData();
    }

    static void Backup(string path)
    {
        if (File.Exists(path)) File.Copy(path, path + BackupSuffix, overwrite: true);
    }

    /// <summary>The file becomes <paramref name="text"/>, or goes when the portable save had none.</summary>
    static void Replace(string path, string text)
    {
        if (text == null)
        {
            if (File.Exists(path)) File.Delete(path);
            return;
        }
        File.WriteAllText(path + ".tmp", text, new UTF8Encoding(false));
        File.Move(path + ".tmp", path, overwrite: true);
    }
}
