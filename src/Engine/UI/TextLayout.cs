/*
 * Splits text into ranges of the caller's characters, each with its measured width, copying no
 * text. Break cuts at newlines and hands each piece to Paragraph, which fills lines greedily.
 */
using System.Numerics;

namespace NitroLane.Engine;

/// <summary>Line breaking shared by texts and labels.</summary>
internal static class TextLayout
{
    /// <summary>Breaks at newlines and, when <paramref name="maxWidth"/> is finite, at spaces (or inside an over-long word).</summary>
    public static void Break(ReadOnlySpan<char> s, float maxWidth, float fontSize, bool bold, ITextMeasurer m, List<Text.TextLine> into)
    {
        into.Clear();
        int n = s.Length, p = 0;
        while (true)
        {
            int nl = s.Slice(p).IndexOf('\n');
            if (nl >= 0) nl += p;
            int e = nl < 0 ? n : nl;
            int pe = e > p && s[e - 1] == '\r' ? e - 1 : e;
            Paragraph(s, p, pe, maxWidth, fontSize, bold, m, into);
            // Checked after adding, so empty text gives one empty line and "a\n" gives two.
            if (nl < 0) break;
            p = nl + 1;
        }
    }

    static void Paragraph(ReadOnlySpan<char> s, int start, int end, float maxW, float size, bool bold, ITextMeasurer m, List<Text.TextLine> into)
    {
        if (end <= start || float.IsPositiveInfinity(maxW))
        {
            into.Add(new Text.TextLine { Start = start, Length = Math.Max(0, end - start), Width = m.MeasureWidth(s.Slice(start, Math.Max(0, end - start)), size, bold) });
            return;
        }
        const float eps = 1e-3f;
        int ls = start;
        while (ls < end)
        {
            int lineEnd = -1, j = ls;
            while (j < end)
            {
                int we = j;
                while (we < end && s[we] != ' ') we++;
                // Measures from the line's start, so spaces between words count but those at the
                // break do not.
                if (m.MeasureWidth(s.Slice(ls, we - ls), size, bold) > maxW + eps) break;
                lineEnd = we;
                j = we;
                while (j < end && s[j] == ' ') j++;
            }
            // Not even the first word fits, so it is cut by characters.
            if (lineEnd < 0)
            {
                // Takes at least one character even if too wide; otherwise the outer loop would
                // never advance.
                int k = ls + 1;
                while (k < end && s[k] != ' ' && m.MeasureWidth(s.Slice(ls, k + 1 - ls), size, bold) <= maxW + eps) k++;
                lineEnd = k;
                j = k;
                while (j < end && s[j] == ' ') j++;
            }
            into.Add(new Text.TextLine { Start = ls, Length = lineEnd - ls, Width = m.MeasureWidth(s.Slice(ls, lineEnd - ls), size, bold) });
            ls = j;
        }
    }
}
