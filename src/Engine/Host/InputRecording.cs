/*
 * Collects the time step and input of successive frames in memory and turns them into a
 * checksummed text file and back. Save writes a header, three keyed lines (version, seed, start),
 * the frames, and an end line with frame count and hash. Load reads the text and hands it to
 * Parse, which checks header, end line and hash before it reads any field, and compares the frame
 * count last. WriteFrame and ReadFrame share one field order, so a change to either needs the same
 * change in the other.
 */
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;

namespace NitroLane.Engine;

/// <summary>
/// A recorded session: the game's version, the seed, the start state the game hands over (its save and
/// settings) and, per frame, the time step and the whole input. A text file, one frame a line, floats as
/// their exact bits; the last line holds a SHA-256 of everything before it, so a damaged file is refused.
/// </summary>
public sealed class InputRecording
{
    /// <summary>The program whose recording this is; it names the file's first line.</summary>
    public RecordingFormat Format { get; }

    public string Version = "";
    public int Seed;
    /// <summary>Opaque to the engine: what the game needs to start from the same state.</summary>
    public string StartState = "";
    public readonly List<(float dt, InputFrame input)> Frames = new();

    public InputRecording(RecordingFormat format) => Format = format ?? throw new ArgumentNullException(nameof(format));

    /// <summary>
    /// Stores the values unchecked; Parse accepts only steps from 0 to 1 second and finite floats,
    /// so callers should pass such values.
    /// </summary>
    public void Add(float dt, in InputFrame f) => Frames.Add((dt, f));

    public void Save(string path)
    {
        var sb = new StringBuilder();
        sb.Append(Format.Header).Append('\n');
        sb.Append("version ").Append(Escape(Version)).Append('\n');
        sb.Append("seed ").Append(Seed.ToString(CultureInfo.InvariantCulture)).Append('\n');
        // Base64 keeps a start state of several lines on one line; a null state is written as an
        // empty one.
        sb.Append("start ").Append(Convert.ToBase64String(Encoding.UTF8.GetBytes(StartState ?? ""))).Append('\n');
        foreach (var (dt, f) in Frames) WriteFrame(sb, dt, f);
        string body = sb.ToString();
        // The hash covers the body with its last line break, and the end line stays outside it.
        // Parse must cut the text at the same character.
        string full = body + "end " + Frames.Count.ToString(CultureInfo.InvariantCulture) + " " + Hash(body) + "\n";
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Writing beside the target and then moving over it means a write that fails halfway
        // leaves an earlier recording at this path intact.
        string tmp = path + ".tmp";
        File.WriteAllText(tmp, full, new UTF8Encoding(false));
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>Reads a recording whole; a damaged or foreign file throws <see cref="FormatException"/> naming the problem.</summary>
    public static InputRecording Load(string path, RecordingFormat format)
    {
        string text;
        try { text = File.ReadAllText(path, Encoding.UTF8); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Read failures become the same exception type as damage, so a caller needs one catch
            // for both.
            throw new FormatException($"cannot read the recording {path}: {e.Message}");
        }
        return Parse(text, path, format);
    }

    /// <summary>As <see cref="Load"/>, from the file's text; <paramref name="name"/> names it in the errors.</summary>
    public static InputRecording Parse(string text, string name, RecordingFormat format)
    {
        if (!text.StartsWith(format.Header + "\n", StringComparison.Ordinal))
            throw new FormatException($"{name} is not a {format.ProgramName} recording");
        // The last match is the end line. A file cut short lacks it or the final line break.
        int endAt = text.LastIndexOf("\nend ", StringComparison.Ordinal);
        if (endAt < 0 || !text.EndsWith('\n'))
            throw new FormatException($"the recording {name} is damaged: it has no end (was the game stopped while writing it?)");
        // Keeps the line break that closes the body, as Save hashed it: with the match at index
        // 99, the body is the first 100 characters.
        string body = text[..(endAt + 1)];
        var end = text[(endAt + 1)..].TrimEnd('\n').Split(' ');
        if (end.Length != 3 || end[2] != Hash(body))
            throw new FormatException($"the recording {name} is damaged: its checksum does not match");
        var lines = body.Split('\n');
        var r = new InputRecording(format);
        int n = 0;
        string Field(string key)
        {
            n++;
            string l = n < lines.Length ? lines[n] : "";
            if (!l.StartsWith(key + " ", StringComparison.Ordinal)) throw new FormatException($"the recording {name} is damaged: line {n + 1} should hold '{key}'");
            return l[(key.Length + 1)..];
        }
        try
        {
            r.Version = Unescape(Field("version"));
            r.Seed = int.Parse(Field("seed"), NumberStyles.Integer, CultureInfo.InvariantCulture);
            r.StartState = Encoding.UTF8.GetString(Convert.FromBase64String(Field("start")));
            for (int i = n + 1; i < lines.Length; i++)
            {
                // The body ends in a line break, so Split leaves an empty last entry.
                if (lines[i].Length == 0) continue;
                r.Frames.Add(ReadFrame(lines[i]));
            }
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
        {
            throw new FormatException($"the recording {name} is damaged: {e.Message}");
        }
        // The end line is not covered by the hash, so its count is checked separately against the
        // frames read.
        if (!int.TryParse(end[1], NumberStyles.None, CultureInfo.InvariantCulture, out int count) || count != r.Frames.Count)
            throw new FormatException($"the recording {name} is damaged: it should hold {end[1]} frames, not {r.Frames.Count}");
        return r;
    }

    static string Hash(string body) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(body))).ToLowerInvariant();

    /// <summary>
    /// Backslashes are doubled first; the other way round, the backslash put in for a line break
    /// would be doubled too.
    /// </summary>
    static string Escape(string? s) => (s ?? "").Replace("\\", "\\\\").Replace("\n", "\\n");
    static string Unescape(string s) => s.Replace("\\n", "\n").Replace("\\\\", "\\");

    /// <summary>
    /// Eight hex digits of the raw bits, so no rounding occurs: 1.0 becomes 3f800000.
    /// </summary>
    static string F(float v) => BitConverter.SingleToInt32Bits(v).ToString("x8", CultureInfo.InvariantCulture);

    static float P(string s)
    {
        // The length check matters because a shorter string such as "1" would also parse as hex,
        // giving a tiny wrong value.
        if (s.Length != 8 || !int.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int bits))
            throw new FormatException($"'{s}' is not a number");
        float v = BitConverter.Int32BitsToSingle(bits);
        // Infinity and NaN are refused here, so the range check on the time step needs no case for
        // them.
        if (!float.IsFinite(v)) throw new FormatException($"'{s}' is not a finite number");
        return v;
    }

    /// <summary>
    /// Floats go out as bits, flags as 0 or 1, and the key and button masks as unpadded hex, so a
    /// mask of 10 is written as "a".
    /// </summary>
    static void WriteFrame(StringBuilder sb, float dt, in InputFrame f)
    {
        // dt w h px py held sx sy keys pad stickx sticky lt rt buttons focus
        sb.Append(F(dt)).Append(' ').Append(f.ScreenWidth).Append(' ').Append(f.ScreenHeight).Append(' ')
          .Append(F(f.Pointer.X)).Append(' ').Append(F(f.Pointer.Y)).Append(' ').Append(f.PointerHeld ? '1' : '0').Append(' ')
          .Append(F(f.Scroll.X)).Append(' ').Append(F(f.Scroll.Y)).Append(' ')
          .Append(f.Keys.ToString("x", CultureInfo.InvariantCulture)).Append(' ')
          .Append(f.PadConnected ? '1' : '0').Append(' ').Append(F(f.PadStick.X)).Append(' ').Append(F(f.PadStick.Y)).Append(' ')
          .Append(F(f.PadLeftTrigger)).Append(' ').Append(F(f.PadRightTrigger)).Append(' ')
          .Append(f.PadButtons.ToString("x", CultureInfo.InvariantCulture)).Append(' ')
          .Append(f.Focused ? '1' : '0').Append('\n');
    }

    static (float, InputFrame) ReadFrame(string line)
    {
        var p = line.Split(' ');
        // Splitting on single spaces makes a doubled space count as an extra field, which is
        // refused here.
        if (p.Length != 16) throw new FormatException($"a frame line has {p.Length} fields, not 16");
        static bool B(string s) => s == "1" ? true : s == "0" ? false : throw new FormatException($"'{s}' is not 0 or 1");
        // Digits only, so a sign is refused; 0 passes, and 100000 is the largest size taken.
        static int I(string s) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v <= 100_000
            ? v : throw new FormatException($"'{s}' is not a screen size");
        float dt = P(p[0]);
        // Both ends are allowed: a step of 0 and one of exactly 1 second pass.
        if (dt < 0f || dt > 1f) throw new FormatException($"a time step of {dt} s");
        var f = new InputFrame
        {
            ScreenWidth = I(p[1]), ScreenHeight = I(p[2]),
            Pointer = new Vector2(P(p[3]), P(p[4])), PointerHeld = B(p[5]),
            Scroll = new Vector2(P(p[6]), P(p[7])),
            Keys = ulong.Parse(p[8], NumberStyles.HexNumber, CultureInfo.InvariantCulture),
            PadConnected = B(p[9]), PadStick = new Vector2(P(p[10]), P(p[11])),
            PadLeftTrigger = P(p[12]), PadRightTrigger = P(p[13]),
            PadButtons = uint.Parse(p[14], NumberStyles.HexNumber, CultureInfo.InvariantCulture),
            Focused = B(p[15]),
        };
        return (dt, f);
    }
}
