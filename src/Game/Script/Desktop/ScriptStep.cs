/*
 * Turns the text of an input script into a list of steps, in script order. Parse walks the lines
 * and hands the ones that are neither blank nor comments to ParseLine, which chooses the kind by
 * the first word and fills only the fields that kind uses. Key names go through TryKey, which
 * yields either a keyboard key or a pad button. Failures travel as FormatException and Parse adds
 * the line number, so one bad line rejects the whole script.
 */
using System.Globalization;

namespace NitroLane;

/// <summary>One line of an input script, parsed.</summary>
public sealed class ScriptStep
{
    /// <summary>
    /// "hold" and "release" each map to two kinds: alone they mean the pointer (Hold, Release),
    /// with a name they mean a key (HoldKey, ReleaseKey).
    /// </summary>
    public enum Kind { Tap, Hold, Release, Drag, Key, HoldKey, ReleaseKey, Wait, Screenshot, ExpectActive, ExpectInactive, ExpectText }

    public Kind What;
    /// <summary>
    /// Counted from 1, with blank and comment lines included, so it matches what a text editor
    /// shows.
    /// </summary>
    public int Line;
    /// <summary>The line as written, for the log.</summary>
    public string Source;
    /// <summary>
    /// An object path for tap and the expect kinds, a file for Screenshot, otherwise null.
    /// </summary>
    public string Path;
    public string Text;
    public float X, Y, Seconds;
    public KeyCode Key;
    /// <summary>
    /// Set only when the script named a pad button; Key is then KeyCode.None, so test this one
    /// first.
    /// </summary>
    public PadButton? Pad;

    /// <summary>Key names a script may use: the engine's, plus a few common spellings, and "pad-A" and the like for pad buttons.</summary>
    public static bool TryKey(string name, out KeyCode key, out PadButton? pad)
    {
        pad = null;
        key = KeyCode.None;
        if (name.StartsWith("pad-", StringComparison.OrdinalIgnoreCase))
        {
            // Enum.TryParse also accepts bare numbers, so "pad-999" would parse; IsDefined turns
            // away values that have no name.
            if (!Enum.TryParse(name[4..], true, out PadButton b) || !Enum.IsDefined(b)) return false;
            pad = b;
            return true;
        }
        switch (name.ToLowerInvariant())
        {
            case "enter": key = KeyCode.Return; return true;
            case "esc": key = KeyCode.Escape; return true;
            case "left": key = KeyCode.LeftArrow; return true;
            case "right": key = KeyCode.RightArrow; return true;
            case "up": key = KeyCode.UpArrow; return true;
            case "down": key = KeyCode.DownArrow; return true;
        }
        // The same guard against numbers as for the pad, and "none" is refused although it is a
        // defined name. The key is meaningful only when this returns true.
        return Enum.TryParse(name, true, out key) && Enum.IsDefined(key) && key != KeyCode.None;
    }

    /// <summary>Parses a script; a line that is not a step throws <see cref="FormatException"/> naming the line.</summary>
    public static List<ScriptStep> Parse(string text)
    {
        var steps = new List<ScriptStep>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            try
            {
                var step = ParseLine(line, n + 1);
                step.Source = line;
                steps.Add(step);
            }
            catch (FormatException e) { throw new FormatException($"script line {n + 1}: {e.Message}"); }
        }
        return steps;
    }

    static ScriptStep ParseLine(string line, int number)
    {
        int sp = line.IndexOf(' ');
        string verb = sp < 0 ? line : line[..sp];
        string rest = sp < 0 ? "" : line[(sp + 1)..].Trim();
        // Runs of spaces between arguments collapse here; steps that must keep inner spaces read
        // rest instead.
        var args = rest.Length == 0 ? Array.Empty<string>() : rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var s = new ScriptStep { Line = number };
        void Need(int count, string usage)
        {
            if (args.Length != count) throw new FormatException($"'{verb}' takes {usage}");
        }
        float Number(string v, bool positive)
        {
            // The invariant culture makes "0.5" read alike on machines that use a decimal comma.
            // "NaN" and "Infinity" can parse as floats, hence the finite check.
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f) || (positive && f < 0))
                throw new FormatException($"'{v}' is not a{(positive ? " non-negative" : "")} number");
            return f;
        }
        switch (verb)
        {
            case "tap": Need(1, "an object path"); s.What = Kind.Tap; s.Path = args[0]; break;
            case "hold":
            case "release":
                if (args.Length > 1) throw new FormatException($"'{verb}' takes nothing (the pointer) or a key name");
                if (args.Length == 0) s.What = verb == "hold" ? Kind.Hold : Kind.Release;
                else
                {
                    s.What = verb == "hold" ? Kind.HoldKey : Kind.ReleaseKey;
                    if (!TryKey(args[0], out s.Key, out s.Pad)) throw new FormatException($"no key named '{args[0]}'");
                }
                break;
            case "drag":
                Need(3, "DX DY SECONDS");
                s.What = Kind.Drag;
                s.X = Number(args[0], false); s.Y = Number(args[1], false); s.Seconds = Number(args[2], true);
                break;
            case "key":
                Need(1, "a key name");
                s.What = Kind.Key;
                if (!TryKey(args[0], out s.Key, out s.Pad)) throw new FormatException($"no key named '{args[0]}'");
                break;
            case "wait": Need(1, "SECONDS"); s.What = Kind.Wait; s.Seconds = Number(args[0], true); break;
            // Takes rest rather than args, so the file name may contain spaces.
            case "screenshot": if (rest.Length == 0) throw new FormatException("'screenshot' takes a file"); s.What = Kind.Screenshot; s.Path = rest; break;
            case "expect":
                if (args.Length < 2) throw new FormatException("'expect' takes PATH active, PATH inactive or PATH text \"TEXT\"");
                s.Path = args[0];
                if (args[1] == "active" && args.Length == 2) s.What = Kind.ExpectActive;
                else if (args[1] == "inactive" && args.Length == 2) s.What = Kind.ExpectInactive;
                else if (args[1] == "text")
                {
                    // Cut from rest so that spaces inside the quotes survive. The path holds no
                    // space, so the first " text" is the keyword: in Hud/Coins text "a  b" it is
                    // found at 9, and reading from 14 leaves the quoted part.
                    string q = rest[(rest.IndexOf(" text", StringComparison.Ordinal) + 5)..].Trim();
                    // The length test stops a lone quote mark from counting as both the opening
                    // and the closing one; "" is accepted as empty text.
                    if (q.Length < 2 || q[0] != '"' || q[^1] != '"') throw new FormatException("the text of 'expect PATH text' goes in double quotes");
                    s.What = Kind.ExpectText;
                    s.Text = q[1..^1].Replace("\\\"", "\"").Replace("\\n", "\n");
                }
                else throw new FormatException("'expect' takes PATH active, PATH inactive or PATH text \"TEXT\"");
                break;
            default: throw new FormatException($"unknown step '{verb}'");
        }
        return s;
    }
}
