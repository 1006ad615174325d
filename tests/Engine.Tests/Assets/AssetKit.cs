using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Numerics;
using System.Text;

namespace NitroLane.Engine.Tests.Assets;

/// <summary>A throw-away folder of resource and scene files for one test.</summary>
public sealed class TempFiles : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "nl-assets-" + Guid.NewGuid().ToString("N"));

    public TempFiles() => Directory.CreateDirectory(Root);

    public string Write(string relative, string text) => Write(relative, Encoding.UTF8.GetBytes(text));

    public string Write(string relative, byte[] bytes)
    {
        string path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>A world whose resource root is this folder.</summary>
    public World NewWorld()
    {
        var w = new World(1);
        w.Resources.RootPath = Root;
        return w;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }

    /// <summary>The header of a PNG (all the engine reads of it).</summary>
    public static byte[] Png(int w, int h)
    {
        var b = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(b, 0);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(8), 13);
        "IHDR"u8.CopyTo(b.AsSpan(12));
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(16), (uint)w);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(20), (uint)h);
        b[24] = 8;
        b[25] = 6;
        return b;
    }

    /// <summary>A 16-bit PCM wave with the given interleaved samples.</summary>
    public static byte[] Wav(int rate, int channels, short[] samples)
    {
        using var ms = new MemoryStream();
        using var bw = new BinaryWriter(ms);
        int data = samples.Length * 2;
        bw.Write("RIFF"u8); bw.Write(36 + data + 12); bw.Write("WAVE"u8);
        bw.Write("LIST"u8); bw.Write(4); bw.Write("INFO"u8); // a chunk to skip
        bw.Write("fmt "u8); bw.Write(16); bw.Write((short)1); bw.Write((short)channels); bw.Write(rate);
        bw.Write(rate * channels * 2); bw.Write((short)(channels * 2)); bw.Write((short)16);
        bw.Write("data"u8); bw.Write(data);
        foreach (var s in samples) bw.Write(s);
        bw.Flush();
        return ms.ToArray();
    }
}

/// <summary>Hook lines per channel, so parallel tests do not see each other's calls.</summary>
public static class HookSink
{
    static readonly ConcurrentDictionary<string, List<string>> s_Lines = new();

    public static string NewChannel() => Guid.NewGuid().ToString("N");

    public static List<string> For(string channel) => s_Lines.GetOrAdd(channel, _ => new List<string>());
}

/// <summary>Records its creation and first-frame hooks as "label:Hook" into its channel.</summary>
public class TplProbe : ScriptComponent
{
    public string channel;
    public string label = "?";

    void Add(string hook)
    {
        if (channel != null) HookSink.For(channel).Add($"{label}:{hook}");
    }

    protected override void Awake() => Add("Awake");
    protected override void Start() => Add("Start");
}

public enum TplMode { Slow, Fast }

[Flags]
public enum TplFlags { None = 0, A = 1, B = 2 }

[Settings]
public class TplTuning
{
    public float gain = 1f;
    public int[] steps;
    public TplTuning inner;
}

public struct TplRange
{
    public float lo, hi;
}

/// <summary>A field of every kind a file can set.</summary>
public class TplKinds : Component
{
    public int i;
    public float f;
    public double d;
    public long l;
    public byte by;
    public bool b;
    public string s = "default";
    public TplMode mode;
    public TplFlags flags;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion q = Quaternion.Identity;
    public Color hex;
    public Color rgba;
    public int[] ints;
    public List<string> words;
    public List<Vector3> points;
    public TplTuning tuning;
    public TplRange range;
    [SerializeField] float m_Hidden;
    [SerializeField] int secret;
    public GameObject target;
    public TplKinds other;
    public Transform place;
    public List<GameObject> targets;
    public Sprite sprite;
    public Texture2D texture;
    public AudioClip clip;
    public GameObject prefab;
    public TplProbe prefabProbe;
    public int untouched = 7;

    public float Hidden => m_Hidden;
    public int Secret => secret;
}

/// <summary>Shows text the way the UI's text component does: a public string property.</summary>
public class TplLabel : Component
{
    public string m_Text = "";
    public string text => m_Text;
}
