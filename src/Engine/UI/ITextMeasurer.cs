using System.Numerics;

namespace NitroLane.Engine;

/// <summary>Text widths for wrapping and preferred sizes; the window backend plugs in the real font.</summary>
public interface ITextMeasurer
{
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);
    float LineHeight(float fontSize);
}
