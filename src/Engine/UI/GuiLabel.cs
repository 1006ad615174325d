/*
 * Groups a text with its rectangle, font size, colour, alignment and style flags.
 */
using System.Numerics;

namespace NitroLane.Engine;

internal struct GuiLabel
{
    public Rect Rect;
    public string Text;
    public float FontSize;
    public Color Color;
    public TextAnchor Alignment;
    public bool Bold, Wrap;
}
