/*
 * Holds plain values that are copied on assignment, so editing a copy leaves the source block
 * unchanged.
 */
using System.Numerics;

namespace NitroLane.Engine;

/// <summary>Tints of a selectable's target graphic per state.</summary>
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;
    public float colorMultiplier;
    public float fadeDuration;

    /// <summary>
    /// Built anew on each read. Start from this rather than default(ColorBlock), whose
    /// colorMultiplier and fadeDuration are 0.
    /// </summary>
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        pressedColor = new Color(0.784f, 0.784f, 0.784f, 1f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        disabledColor = new Color(0.784f, 0.784f, 0.784f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}
