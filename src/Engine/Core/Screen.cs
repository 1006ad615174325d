using System.Numerics;

namespace NitroLane.Engine;

/// <summary>The drawable area in pixels (the letterboxed game view, not the whole window).</summary>
public sealed class Screen
{
    public int Width { get; set; } = 720;
    public int Height { get; set; } = 1280;
    public bool FullScreen { get; set; }

    public static int width => World.Current.Screen.Width;
    public static int height => World.Current.Screen.Height;
}
