using System.Numerics;

namespace NitroLane.Engine;

/// <summary>What the canvas walk draws with; the window backend implements it with the GPU.</summary>
public interface ICanvasPainter
{
    void DrawSprite(in SpriteDraw draw);
    void DrawText(in TextDraw draw);
    /// <summary>Clips what follows to a rect (already intersected with the enclosing clip).</summary>
    void PushClip(Rect rect);
    void PopClip();
}
