using System.Numerics;

namespace NitroLane.Engine;

// Small surfaces the fade, colour, anchor and text tweens work on, so any UI element can opt in.

public interface IAlphaTarget
{
    float alpha { get; set; }
}

public interface IColorTarget
{
    Color color { get; set; }
}

public interface IAnchoredPositionTarget
{
    Vector2 anchoredPosition { get; set; }
}

public interface ITextTarget
{
    string text { get; set; }
}
