using System.Numerics;

namespace NitroLane.Engine;

/// <summary>Runs the layout of every canvas at once (groups and fitters included).</summary>
public static class LayoutRebuilder
{
    public static void ForceRebuildLayoutImmediate(RectTransform rt) => (rt?.gameObject.World ?? World.Current).UI.LayoutPass();
    public static void MarkLayoutForRebuild(RectTransform rt) { }
}
