using System.Numerics;

namespace NitroLane.Engine;

/// <summary>Look of an immediate-mode label; a font size of 0 means the default (14 pixels).</summary>
public sealed class GUIStyle
{
    public int fontSize;
    public GUIStyleState normal = new();
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public FontStyle fontStyle;
    public bool wordWrap;

    public GUIStyle() { }

    public GUIStyle(GUIStyle other)
    {
        if (other == null) return;
        fontSize = other.fontSize;
        normal = new GUIStyleState { textColor = other.normal?.textColor ?? Color.white };
        alignment = other.alignment;
        fontStyle = other.fontStyle;
        wordWrap = other.wordWrap;
    }
}
