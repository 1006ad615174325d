using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace NitroLane.Engine;

/// <summary>
/// A small persistent key-value store in one file. Every change is written through at once (settings
/// change rarely, and a crash must not lose one): the text goes to a temporary file that is flushed
/// to disk and then renamed over the old file, so the file on disk is always a whole version.
/// A damaged file is set aside (".bad") with one error line and the store starts empty.
/// </summary>
public sealed class PrefsStore
{
    readonly object m_Gate = new();
    Dictionary<string, PrefValue> m_Values = new(StringComparer.Ordinal);

    public string FilePath { get; }

    /// <summary>The largest settings file that is read; anything bigger is taken as damaged.</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>Earlier damaged files kept beside the latest ".bad".</summary>
    public const int KeptBadFiles = 4;

    /// <summary>When set (the default), every change is saved at once.</summary>
    public bool WriteThrough { get; set; } = true;

    PrefsStore(string path) => FilePath = Path.GetFullPath(path);

    /// <summary>Opens the store at <paramref name="path"/>, reading what is there.</summary>
    public static PrefsStore Open(string path)
    {
        var s = new PrefsStore(path);
        s.Load();
        return s;
    }

    /// <summary>Whether <paramref name="text"/> is a settings file this store can read; the fault otherwise.</summary>
    public static bool TryCheck(string text, [NotNullWhen(false)] out string? fault)
    {
        try
        {
            PrefsJson.Read(text);
            fault = null;
            return true;
        }
        catch (FormatException e)
        {
            fault = e.Message;
            return false;
        }
    }

    /// <summary>Why the last load started empty (a damaged or unreadable file), or none.</summary>
    public string? LoadProblem { get; private set; }

    public int Count { get { lock (m_Gate) return m_Values.Count; } }

    public bool HasKey(string key)
    {
        Check(key);
        lock (m_Gate) return m_Values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        Check(key);
        lock (m_Gate) return m_Values.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        Check(key);
        lock (m_Gate) return m_Values.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? v.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        Check(key);
        lock (m_Gate) return m_Values.TryGetValue(key, out var v) && v.Kind == PrefKind.String ? v.String! : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, PrefValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, PrefValue.Of(value));
    public void SetString(string key, string value) => Set(key, PrefValue.Of(value));

    public void DeleteKey(string key)
    {
        Check(key);
        lock (m_Gate)
        {
            if (!m_Values.Remove(key)) return;
            if (WriteThrough) SaveLocked();
        }
    }

    public void DeleteAll()
    {
        lock (m_Gate)
        {
            m_Values.Clear();
            if (WriteThrough) SaveLocked();
        }
    }

    void Set(string key, PrefValue v)
    {
        Check(key);
        lock (m_Gate)
        {
            m_Values[key] = v;
            if (WriteThrough) SaveLocked();
        }
    }

    /// <summary>Writes the store to its file; false (with an error line) when the disk refuses.</summary>
    public bool Save()
    {
        lock (m_Gate) return SaveLocked();
    }

    bool SaveLocked()
    {
        string tmp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            byte[] bytes = Encoding.UTF8.GetBytes(PrefsJson.Write(m_Values));
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The settings could not be saved to {FilePath}: {e.Message}");
            try { File.Delete(tmp); } catch (Exception) { /* the next save overwrites it */ }
            return false;
        }
    }

    /// <summary>Reads the file again, dropping unsaved changes.</summary>
    public void Load()
    {
        lock (m_Gate)
        {
            m_Values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
            LoadProblem = null;
            string? text;
            try
            {
                var info = new FileInfo(FilePath);
                if (!info.Exists) return;
                // A settings file is a few hundred bytes; a huge one is damage, and is not read into memory.
                text = info.Length > MaxFileBytes ? null : File.ReadAllText(FilePath, Encoding.UTF8);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                LoadProblem = $"The settings file {FilePath} could not be read ({e.Message}); default settings are used.";
                Log.Error(LoadProblem);
                return;
            }
            try
            {
                m_Values = text != null ? PrefsJson.Read(text) : throw new FormatException($"it is larger than {MaxFileBytes} bytes");
            }
            catch (FormatException e)
            {
                string bad = FilePath + ".bad";
                string kept;
                try
                {
                    // Earlier bad files move on to ".bad.1", ".bad.2", ...: each may hold settings worth a look.
                    if (File.Exists(bad)) Log.Rotate(bad, KeptBadFiles);
                    File.Move(FilePath, bad);
                    kept = $"it was kept as {bad}";
                }
                catch (Exception me) when (me is IOException or UnauthorizedAccessException)
                {
                    kept = "it could not be set aside";
                }
                LoadProblem = $"The settings file {FilePath} is damaged ({e.Message}); {kept}. Default settings are used.";
                Log.Error(LoadProblem);
            }
        }
    }

    static void Check(string key)
    {
        if (key == null) throw new ArgumentNullException(nameof(key), "a setting needs a key");
    }
}
