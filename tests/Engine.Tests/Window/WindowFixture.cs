using NitroLane.Engine;
using NitroLane.Engine.Window;

namespace NitroLane.Engine.Tests.Window;

/// <summary>Opens one raylib window at a time (raylib has one global window) and drives frames the way the host does.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection { }

internal static class WindowRun
{
    /// <summary>Runs <paramref name="frames"/> frames in a window, saves the last one and returns its pixels; none without a display.</summary>
    public static Shot Run(World world, int frames, int width = 540, int height = 960, Action<World, int> perFrame = null, Action<WindowBackend> opened = null, Action<WindowBackend> beforeLast = null)
    {
        Skip.IfNot(WindowBackend.DisplayAvailable, "no display: set DISPLAY (CI runs these under xvfb-run)");
        using var backend = new WindowBackend { Pacing = false };
        var options = new HostOptions { WindowWidth = width, WindowHeight = height };
        Assert.True(backend.Open(world, options, out string error), error);
        opened?.Invoke(backend);
        for (int i = 0; i < frames; i++)
        {
            float dt = backend.NextFrameDelta();
            backend.PollInput(world);
            perFrame?.Invoke(world, i);
            if (i == frames - 1) beforeLast?.Invoke(backend);
            world.BeginFrame(1f / 60f);
            backend.Render(world);
            world.EndFrame();
        }
        string path = Path.Combine(Path.GetTempPath(), $"nitrolane-shot-{Guid.NewGuid():N}.png");
        Assert.True(backend.SaveScreenshot(path));
        try
        {
            Assert.True(PixelReader.TryLoad(path, out var px, out int w, out int h));
            return new Shot(px, w, h, backend.LastDrawCalls);
        }
        finally { File.Delete(path); }
    }
}

internal sealed record Shot(byte[] Rgba, int Width, int Height, int DrawCalls)
{
    /// <summary>Pixel at screen coordinates with the origin at the bottom-left (the engine's convention).</summary>
    public (byte r, byte g, byte b) AtScreen(float x, float y)
    {
        int px = Math.Clamp((int)x, 0, Width - 1), py = Math.Clamp(Height - 1 - (int)y, 0, Height - 1);
        int i = (py * Width + px) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
    }

    public (byte r, byte g, byte b) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
    }

    /// <summary>Mean x (from the left) of the pixels that match, or NaN when none do.</summary>
    public double MeanX(Func<(byte r, byte g, byte b), bool> match)
    {
        double sum = 0;
        long n = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (match(At(x, y))) { sum += x; n++; }
        return n == 0 ? double.NaN : sum / n;
    }

    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (int i = 0; i < Rgba.Length; i += 4) set.Add(Rgba[i] << 16 | Rgba[i + 1] << 8 | Rgba[i + 2]);
        return set.Count;
    }
}
