using System.Numerics;

namespace NitroLane.Engine;

/// <summary>What the canvas walk hands to each graphic it paints.</summary>
internal struct PaintContext
{
    public ICanvasPainter Painter;
    public float ScreenHeight;
    /// <summary>Product of the canvas group alphas above.</summary>
    public float Alpha;
    public ITextMeasurer Measurer;
}
