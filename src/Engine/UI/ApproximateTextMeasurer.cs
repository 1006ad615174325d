using System.Numerics;

namespace NitroLane.Engine;

/// <summary>Headless measurer: every glyph is 0.55 of the font size wide, lines 1.15 of it tall.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) =>
        text.Length * fontSize * (bold ? 0.6f : 0.55f);

    public float LineHeight(float fontSize) => fontSize * 1.15f;
}
