/*
 * Turns a map of settings into JSON text and back, keeping no state between calls. Write gives
 * each kind its own section, and on the way back the section, not the look of a value, tells Read
 * which kind to build. Read drives a Reader, a cursor that only moves forward over the text and
 * throws at the first thing it cannot accept, so a caller gets the whole map or nothing. Whatever
 * Quote escapes, Reader.String has to be able to undo.
 */
using System.Globalization;
using System.Text;

namespace NitroLane.Engine;

/// <summary>
/// The key-value file: one object with three sections, "int", "float" and "string", each mapping keys to
/// values, keys sorted so a one-value change is a one-line diff. Non-finite floats are written as the
/// texts "NaN", "Infinity" and "-Infinity".
/// </summary>
internal static class PrefsJson
{
    /// <summary>
    /// Sections come in a fixed order and are written even when they have no keys, so an empty map
    /// still gives three empty objects.
    /// </summary>
    public static string Write(IReadOnlyDictionary<string, PrefValue> values)
    {
        var sb = new StringBuilder(256);
        sb.Append("{\n");
        bool firstSection = true;
        foreach (var kind in new[] { PrefKind.Int, PrefKind.Float, PrefKind.String })
        {
            if (!firstSection) sb.Append(",\n");
            firstSection = false;
            sb.Append("  ").Append(Quote(SectionName(kind))).Append(": {");
            // A key holds one kind, so it lands in exactly one section. Ordinal order keeps the
            // output the same under every culture.
            var keys = values.Where(p => p.Value.Kind == kind).Select(p => p.Key).OrderBy(k => k, StringComparer.Ordinal).ToList();
            for (int i = 0; i < keys.Count; i++)
            {
                sb.Append(i == 0 ? "\n" : ",\n").Append("    ").Append(Quote(keys[i])).Append(": ");
                var v = values[keys[i]];
                switch (kind)
                {
                    case PrefKind.Int: sb.Append(v.Int.ToString(CultureInfo.InvariantCulture)); break;
                    case PrefKind.Float:
                        // "R" gives digits that read back to the same float, and the invariant
                        // culture keeps the decimal point a dot. JSON has no number for non-finite
                        // values, so they go out quoted, in the spellings Reader.Float matches.
                        sb.Append(float.IsFinite(v.Float) ? v.Float.ToString("R", CultureInfo.InvariantCulture) : Quote(v.Float.ToString(CultureInfo.InvariantCulture)));
                        break;
                    default: sb.Append(Quote(v.String!)); break;
                }
            }
            sb.Append(keys.Count > 0 ? "\n  }" : "}");
        }
        sb.Append("\n}\n");
        return sb.ToString();
    }

    static string SectionName(PrefKind k) => k switch { PrefKind.Int => "int", PrefKind.Float => "float", _ => "string" };

    static string Quote(string s)
    {
        var sb = new StringBuilder(s.Length + 2);
        sb.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < 0x20) sb.Append("\\u").Append(((int)c).ToString("x4"));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.Append('"').ToString();
    }

    /// <summary>Reads a file written by <see cref="Write"/>; anything else is a <see cref="FormatException"/>.</summary>
    public static Dictionary<string, PrefValue> Read(string text)
    {
        var r = new Reader(text);
        var result = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        r.Skip();
        r.Expect('{');
        if (!r.TryConsume('}'))
        {
            do
            {
                string section = r.String();
                r.Expect(':');
                PrefKind kind = section switch
                {
                    "int" => PrefKind.Int,
                    "float" => PrefKind.Float,
                    "string" => PrefKind.String,
                    _ => throw r.Fail($"unknown section \"{section}\""),
                };
                r.Expect('{');
                // In a do-while, continue jumps to the condition, so an empty section still goes
                // on to look for the comma before the next one.
                if (r.TryConsume('}')) continue;
                do
                {
                    string key = r.String();
                    r.Expect(':');
                    // A key met again replaces the earlier value, even one of another kind from
                    // another section.
                    result[key] = kind switch
                    {
                        PrefKind.Int => PrefValue.Of(r.Int()),
                        PrefKind.Float => PrefValue.Of(r.Float()),
                        _ => PrefValue.Of(r.String()),
                    };
                } while (r.TryConsume(','));
                r.Expect('}');
            } while (r.TryConsume(','));
            r.Expect('}');
        }
        r.Skip();
        // Only white space may follow the closing brace.
        if (!r.AtEnd) throw r.Fail("text after the end");
        return result;
    }

    /// <summary>
    /// Every reading method skips white space before its token, not after it, which is why Read
    /// skips once more before testing for the end.
    /// </summary>
    sealed class Reader
    {
        readonly string m_S;
        int m_Pos;

        public Reader(string s) => m_S = s;

        public bool AtEnd => m_Pos >= m_S.Length;

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)"
        /// where the compiler needs to see that the path ends. The position is the cursor's, which
        /// may already be past the offending character.
        /// </summary>
        public FormatException Fail(string what) => new($"{what} at character {m_Pos}");

        public void Skip()
        {
            while (m_Pos < m_S.Length && char.IsWhiteSpace(m_S[m_Pos])) m_Pos++;
        }

        public void Expect(char c)
        {
            Skip();
            if (m_Pos >= m_S.Length || m_S[m_Pos] != c) throw Fail($"'{c}' expected");
            m_Pos++;
        }

        /// <summary>
        /// Moves past the character only on a match; otherwise just white space is consumed and the
        /// caller can try something else.
        /// </summary>
        public bool TryConsume(char c)
        {
            Skip();
            if (m_Pos < m_S.Length && m_S[m_Pos] == c) { m_Pos++; return true; }
            return false;
        }

        public string String()
        {
            Expect('"');
            var sb = new StringBuilder();
            while (true)
            {
                // Checked on each round, so a text without its closing quote fails here instead of
                // reading past the end.
                if (m_Pos >= m_S.Length) throw Fail("unterminated text");
                char c = m_S[m_Pos++];
                if (c == '"') return sb.ToString();
                if (c < 0x20) throw Fail("control character in text");
                if (c != '\\') { sb.Append(c); continue; }
                if (m_Pos >= m_S.Length) throw Fail("unterminated escape");
                char e = m_S[m_Pos++];
                switch (e)
                {
                    case '"': sb.Append('"'); break;
                    case '\\': sb.Append('\\'); break;
                    case '/': sb.Append('/'); break;
                    case 'b': sb.Append('\b'); break;
                    case 'f': sb.Append('\f'); break;
                    case 'n': sb.Append('\n'); break;
                    case 'r': sb.Append('\r'); break;
                    case 't': sb.Append('\t'); break;
                    case 'u':
                        // The cursor stands on the first of four hex digits: 000a gives 10, a line
                        // feed. A character outside the basic plane arrives as two such escapes,
                        // each appended as one half of the pair.
                        if (m_Pos + 4 > m_S.Length || !int.TryParse(m_S.AsSpan(m_Pos, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int code))
                            throw Fail("bad \\u escape");
                        sb.Append((char)code);
                        m_Pos += 4;
                        break;
                    default: throw Fail($"bad escape '\\{e}'");
                }
            }
        }

        /// <summary>
        /// Takes the longest run of characters a number may contain without checking their order;
        /// "1-2" is taken whole and left for the caller's parse to refuse.
        /// </summary>
        string NumberText()
        {
            Skip();
            int start = m_Pos;
            while (m_Pos < m_S.Length && "+-0123456789.eE".IndexOf(m_S[m_Pos]) >= 0) m_Pos++;
            if (m_Pos == start) throw Fail("number expected");
            return m_S[start..m_Pos];
        }

        public int Int()
        {
            string t = NumberText();
            // A fraction, an exponent or a value outside the int range fails here: "1.5" is a bad
            // integer, not 1.
            if (!int.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)) throw Fail($"bad integer {t}");
            return v;
        }

        public float Float()
        {
            Skip();
            // A quote here can only start one of the three non-finite texts; any other quoted text
            // fails, even "1.5".
            if (m_Pos < m_S.Length && m_S[m_Pos] == '"')
            {
                string s = String();
                return s switch
                {
                    "NaN" => float.NaN,
                    "Infinity" => float.PositiveInfinity,
                    "-Infinity" => float.NegativeInfinity,
                    _ => throw Fail($"bad number \"{s}\""),
                };
            }
            string t = NumberText();
            if (!float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out float v)) throw Fail($"bad number {t}");
            return v;
        }
    }
}
