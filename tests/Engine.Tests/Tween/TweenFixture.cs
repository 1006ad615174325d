using System.Numerics;

namespace NitroLane.Engine.Tests.Tweening;

/// <summary>A UI-like component with an alpha (like a canvas group), an anchored position and a text.</summary>
public class FadeProbe : ScriptComponent, IAlphaTarget, IAnchoredPositionTarget, ITextTarget
{
    public float alpha { get; set; } = 1f;
    public Vector2 anchoredPosition { get; set; }
    public string text { get; set; } = "";
}

/// <summary>A UI-like component with a colour (like an image).</summary>
public class ColorProbe : ScriptComponent, IColorTarget
{
    public Color color { get; set; } = new Color(0.2f, 0.4f, 0.6f, 1f);
}

static class TweenTest
{
    /// <summary>Exact in binary, so n frames add up to exactly n/64 seconds.</summary>
    public const float Dt = 1f / 64f;

    public static void Run(World w, float seconds)
    {
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++) w.Step(Dt);
    }

    public static void Near(float expected, float actual, float tol = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    public static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
}
