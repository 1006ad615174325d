/*
 * Turns a screen size into the scale that Canvas.FitToScreen gives a root canvas, whose own size
 * is then the screen size divided by that scale. ComputeScale picks the rule by mode; the log
 * blend is static because FitToScreen also calls it directly, with the default reference and match
 * 0, when there is no enabled scaler. The kept tuple lets a later check notice edits to the public
 * fields, which raise no event.
 */
using System.Numerics;

namespace NitroLane.Engine;

/// <summary>Picks the scale of a root canvas from the screen size.</summary>
public sealed class CanvasScaler : UIBehaviour
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize, ConstantPhysicalSize }
    public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

    internal static readonly Vector2 DefaultReference = new(720, 1280);

    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = DefaultReference;
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>0 follows the width, 1 the height, in between a blend on a log scale.</summary>
    public float matchWidthOrHeight;
    /// <summary>The scale used by <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;
    public float referencePixelsPerUnit = 100f;

    (ScaleMode, Vector2, ScreenMatchMode, float, float) m_Kept;

    (ScaleMode, Vector2, ScreenMatchMode, float, float) Settings => (uiScaleMode, referenceResolution, screenMatchMode, matchWidthOrHeight, scaleFactor);
    internal override void KeepLayoutSettings() => m_Kept = Settings;
    internal override bool LayoutSettingsChanged() => m_Kept != Settings;

    public float ComputeScale(int screenWidth, int screenHeight)
    {
        switch (uiScaleMode)
        {
            case ScaleMode.ScaleWithScreenSize:
                var r = referenceResolution;
                if (r.X <= 0 || r.Y <= 0) return 1f;
                float sw = screenWidth / r.X, sh = screenHeight / r.Y;
                // With reference 720x1280 on a 1440x1280 screen, sw is 2 and sh is 1. Expand takes
                // 1, a canvas of 1440x1280 units, never smaller than the reference; Shrink takes
                // 2, giving 720x640, never larger.
                return screenMatchMode switch
                {
                    ScreenMatchMode.Expand => MathF.Min(sw, sh),
                    ScreenMatchMode.Shrink => MathF.Max(sw, sh),
                    _ => ScaleWithScreenSize(screenWidth, screenHeight, r, matchWidthOrHeight),
                };
            default:
                // Returned unchecked; FitToScreen replaces a zero, negative, NaN or infinite scale
                // with 1.
                return scaleFactor;
        }
    }

    internal static float ScaleWithScreenSize(int w, int h, Vector2 reference, float match)
    {
        if (w <= 0 || h <= 0) return 1f;
        // Blending logarithms gives a weighted geometric mean: ratios 2 and 0.5 at match 0.5
        // cancel out to 1, where a plain average would give 1.25.
        float lw = MathF.Log2(w / reference.X), lh = MathF.Log2(h / reference.Y);
        float m = Math.Clamp(match, 0f, 1f);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }
}
