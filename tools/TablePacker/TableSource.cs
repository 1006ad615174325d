using System.Globalization;
using System.Text;

namespace NitroLane.Tools;

/// <summary>
/// The readable form of a table: tab-separated UTF-8 text, one table row per line. Line 1 holds the column
/// names, line 2 the cell types, line 3 notes for designers; data rows follow. Every line has the same number
/// of cells. The three header lines are packed too; the game reads the names and skips the other two.
/// </summary>
public static class TableSource
{
    public const string Extension = ".tsv";
    public const string CommentMark = "#";

    /// <summary>Cell types of line 2. Compound types match the separators the game splits at.</summary>
    public static readonly IReadOnlyDictionary<string, string> Types = new Dictionary<string, string>
    {
        ["int"] = "a decimal integer",
        ["float"] = "a decimal number with a point",
        ["text"] = "any text",
        ["range"] = "two integers joined by \"-\", low then high",
        ["pairs"] = "\"id|count\" entries joined by \",\"",
        ["groups"] = "two comma-separated Id lists joined by \"|\"",
        ["drops"] = "\"propId|threshold|count\" entries joined by \",\", threshold between 0 and 1",
        ["flags"] = "flags joined by \",\"",
    };

    /// <summary>Reads and checks a source; <paramref name="displayName"/> names it in messages.</summary>
    public static string[][] Parse(string text, string displayName)
    {
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        var lines = text.Replace("\r\n", "\n").Split('\n').ToList();
        if (lines.Count > 0 && lines[^1].Length == 0) lines.RemoveAt(lines.Count - 1);
        // Leading "#" lines say where a file comes from (a generator's mark); they are not packed.
        int skipped = 0;
        while (skipped < lines.Count && lines[skipped].StartsWith(CommentMark)) skipped++;
        lines.RemoveRange(0, skipped);
        try
        {
            return ParseRows(lines, displayName);
        }
        catch (TableSourceException e) when (skipped > 0 && e.Row > 0)
        {
            throw new TableSourceException(displayName, e.Row + skipped, e.Column, e.ColumnName, e.Problem);
        }
    }

    /// <summary>The leading "#" lines of a source, each with its line break, as <see cref="Parse"/> skips them.</summary>
    public static string Preamble(string text)
    {
        int at = text.Length > 0 && text[0] == '\uFEFF' ? 1 : 0, start = at;
        while (at < text.Length && string.CompareOrdinal(text, at, CommentMark, 0, CommentMark.Length) == 0)
        {
            int end = text.IndexOf('\n', at);
            at = end < 0 ? text.Length : end + 1;
        }
        return text[start..at];
    }

    static string[][] ParseRows(List<string> lines, string displayName)
    {
        if (lines.Count < 3)
            throw new TableSourceException(displayName, lines.Count + 1, 0, null, "a table needs the three header lines (names, types, notes)");

        var rows = lines.Select(l => l.Split('\t')).ToArray();
        string[] names = rows[0];
        string[] types = rows[1];
        int columns = names.Length;

        for (int c = 0; c < columns; c++)
        {
            if (names[c].Length == 0) throw new TableSourceException(displayName, 1, c + 1, null, "empty column name");
            int earlier = Array.IndexOf(names, names[c], 0, c);
            if (earlier >= 0)
                throw new TableSourceException(displayName, 1, c + 1, names[c], $"the name repeats column {earlier + 1}");
        }
        if (Array.IndexOf(names, "Id") < 0) throw new TableSourceException(displayName, 1, 0, null, "no \"Id\" column");

        for (int r = 0; r < rows.Length; r++)
        {
            if (rows[r].Length != columns)
                throw new TableSourceException(displayName, r + 1, Math.Min(rows[r].Length, columns) + 1, null,
                    $"{rows[r].Length} cells where the header has {columns}");
        }
        for (int c = 0; c < columns; c++)
            if (!Types.ContainsKey(types[c]))
                throw new TableSourceException(displayName, 2, c + 1, names[c],
                    $"unknown type \"{types[c]}\" (one of {string.Join(", ", Types.Keys)})");

        int idColumn = Array.IndexOf(names, "Id");
        var ids = new Dictionary<int, int>();
        for (int r = 3; r < rows.Length; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                string fault = CheckCell(types[c], rows[r][c]);
                if (fault != null)
                    throw new TableSourceException(displayName, r + 1, c + 1, names[c], $"\"{rows[r][c]}\" is not {fault}");
            }
            int id = int.Parse(rows[r][idColumn], NumberStyles.Integer, CultureInfo.InvariantCulture);
            if (ids.TryGetValue(id, out int first))
                throw new TableSourceException(displayName, r + 1, idColumn + 1, "Id", $"Id {id} repeats row {first}");
            ids[id] = r + 1;
        }
        return rows;
    }

    /// <summary>Null when the cell fits its type, else what it should be.</summary>
    public static string CheckCell(string type, string cell)
    {
        bool ok = type switch
        {
            "int" => IsInt(cell),
            "float" => IsFloat(cell),
            "text" => true,
            "range" => cell.Split('-') is [var lo, var hi] && IsInt(lo) && IsInt(hi) && Int(lo) <= Int(hi),
            "pairs" => cell.Split(',').All(e => e.Split('|') is [var id, var n] && IsInt(id) && IsInt(n)),
            "groups" => cell.Split('|') is [var a, var b] && IdList(a) && IdList(b),
            "drops" => cell.Split(',').All(e => e.Split('|') is [var id, var rate, var n]
                                                && IsInt(id) && IsFloat(rate) && Float(rate) is >= 0 and <= 1 && IsInt(n)),
            "flags" => cell.Length > 0,
            _ => false,
        };
        return ok ? null : Types[type];
    }

    static bool IdList(string s) => s.Split(',').All(IsInt);
    static bool IsInt(string s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);
    static int Int(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
    static bool IsFloat(string s) => s.Trim().Length > 0 && !s.Contains(',') &&
                                     float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out _);
    static float Float(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>The source text of a grid (the inverse of <see cref="Parse"/>).</summary>
    public static string Format(string[][] rows, string displayName)
    {
        var sb = new StringBuilder();
        for (int r = 0; r < rows.Length; r++)
        {
            for (int c = 0; c < rows[r].Length; c++)
            {
                string cell = rows[r][c];
                if (cell.IndexOfAny(new[] { '\t', '\n', '\r' }) >= 0)
                    throw new TableSourceException(displayName, r + 1, c + 1, null, "a cell holds a tab or a line break, which the source form cannot hold");
                if (c > 0) sb.Append('\t');
                sb.Append(cell);
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }
}
