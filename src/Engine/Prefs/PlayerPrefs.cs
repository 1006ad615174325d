namespace NitroLane.Engine;

/// <summary>
/// The game's settings store ("SoundEnable" and the like): "prefs.json" in the persistent data folder.
/// Follows the data folder: when it changes (a flag, a test) the store of the new folder is opened.
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "prefs.json";

    static readonly object Gate = new();
    static PrefsStore? s_Store;

    /// <summary>The store of the current data folder.</summary>
    public static PrefsStore Store
    {
        get
        {
            string path = Path.GetFullPath(Path.Combine(Application.persistentDataPath, FileName));
            lock (Gate)
            {
                if (s_Store == null || s_Store.FilePath != path) s_Store = PrefsStore.Open(path);
                return s_Store;
            }
        }
    }

    /// <summary>Forgets the open store so the next access reads the file again.</summary>
    public static void Reload()
    {
        lock (Gate) s_Store = null;
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();
}
