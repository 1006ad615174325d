using System.Text;

namespace NitroLane;

/// <summary>
/// Turns bundle entries into engine assets. The engine reads sprites, clips and templates from files, so each
/// asset is written once to a private folder of this process under the temp folder and read from there; the
/// files stay for the life of the process because clips stream their samples from them, and go at its exit.
/// </summary>
internal static class BundleAssetMaker
{
    static readonly object Gate = new();
    static string s_Folder;
    static int s_Serial;
    static bool s_RemoveAtExit;

    /// <summary>The folder the bundle assets of this process went to, or none before the first.</summary>
    internal static string FolderInUse => s_Folder;

    /// <summary>Removes this process's folder of bundle assets (at exit).</summary>
    internal static void RemoveFolder()
    {
        lock (Gate)
        {
            if (s_Folder == null) return;
            try { Directory.Delete(s_Folder, true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the temp folder's own cleaning takes it */ }
            s_Folder = null;
        }
    }

    static string Folder
    {
        get
        {
            lock (Gate)
            {
                if (s_Folder == null || !Directory.Exists(s_Folder))
                {
                    // A fresh folder of a random name that only this user may enter: a predictable shared name
                    // could be made ahead of the game by someone else, and the game would write where they chose.
                    s_Folder = Directory.CreateTempSubdirectory("nitrolane-bundles-").FullName;
                    if (!s_RemoveAtExit)
                    {
                        s_RemoveAtExit = true;
                        AppDomain.CurrentDomain.ProcessExit += (_, _) => RemoveFolder();
                    }
                }
                return s_Folder;
            }
        }
    }

    // What an asset is called in the game: the last part of its entry name.
    static string NameOf(BundleEntry e) => e.Name[(e.Name.LastIndexOf('/') + 1)..];

    public static object Make(BundleEntry e)
    {
        try
        {
            return e.Kind switch
            {
                BundleAssetKind.Manifest => AssetBundleManifest.FromJson(e.Data),
                BundleAssetKind.Sprite => MakeSprite(e),
                BundleAssetKind.Clip => MakeClip(e),
                BundleAssetKind.Template => MakeTemplate(e),
                BundleAssetKind.Scene => Encoding.UTF8.GetString(e.Data),
                _ => null,
            };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or AssetLoadException)
        {
            Log.Error($"bundle asset '{e.Name}': {ex.Message}");
            return null;
        }
    }

    // Only letters, digits, '_' and '-' reach the file system: asset names come from the bundle file.
    static string SafeName(string name)
    {
        var sb = new StringBuilder(name.Length);
        foreach (char c in name) sb.Append(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-' ? c : '_');
        return sb.Length == 0 ? "asset" : sb.ToString();
    }

    static (string dir, string rel) NewSlot(string name)
    {
        string slot = "b" + Interlocked.Increment(ref s_Serial);
        string dir = Path.Combine(Folder, slot);
        Directory.CreateDirectory(dir);
        return (dir, slot + "/" + SafeName(name));
    }

    static Sprite MakeSprite(BundleEntry e)
    {
        var (dir, rel) = NewSlot(e.Name);
        string file = Path.Combine(Folder, rel + ".png");
        File.WriteAllBytes(file, e.Data);
        var (w, h) = PngInfo.ReadSize(file);
        var tex = new Texture2D { name = NameOf(e), width = w, height = h, SourcePath = file };
        return new Sprite { name = NameOf(e), texture = tex, rect = new Vector4(0, 0, w, h) };
    }

    static AudioClip MakeClip(BundleEntry e)
    {
        var (dir, rel) = NewSlot(e.Name);
        string file = Path.Combine(Folder, rel + ".wav");
        File.WriteAllBytes(file, e.Data);
        var info = WaveFile.ReadInfo(file);
        return new AudioClip
        {
            name = NameOf(e),
            frequency = info.Frequency,
            channels = info.Channels,
            samples = info.Frames,
            length = info.Frames / (float)info.Frequency,
            SourcePath = file,
        };
    }

    /// <summary>A template prototype built from the bundled text; every resource it refers to must exist.</summary>
    static GameObject MakeTemplate(BundleEntry e)
    {
        var world = World.Current;
        var res = world.Resources;
        string text = Encoding.UTF8.GetString(e.Data);
        var doc = TemplateDocument.ParseText(text, "bundle asset " + e.Name);
        foreach (var (kind, path) in doc.ResourceReferences)
        {
            Type t = kind switch { "template" => typeof(GameObject), "sprite" => typeof(Sprite), "texture" => typeof(Texture2D), _ => typeof(AudioClip) };
            if (res.Load(path, t) == null) throw new InvalidDataException($"refers to {kind} '{path}', which the resources do not hold");
        }
        var go = res.BuildTemplateFromText(text, "bundle asset " + e.Name);
        if (go != null) go.name = NameOf(e);
        return go;
    }
}
