using NitroLane.Testing;
using System.Numerics;
using System.Reflection;
using NitroLane.Engine;
using NitroLane.Tests.Assets;
using Vorlik;

namespace NitroLane.Tests.Frame;

/// <summary>A fresh world with the process-wide singletons and service stand-ins emptied, and temp data folders.</summary>
sealed class FrameKit
{
    public readonly World World;
    public readonly string DataDir;
    public string BundleDir => Path.Combine(DataDir, "AssetBundles", "AndroidInit");

    public FrameKit(string resources = null)
    {
        GameState.Reset();
        DataDir = NewTemp("data");
        Application.persistentDataPath = DataDir;
        Application.resourcesPath = resources ?? RepoFiles.Resources;
        PlayerPrefs.Reload();
        World = new World(seed: 1);
    }

    public static string NewTemp(string tag)
    {
        string dir = Path.Combine(Path.GetTempPath(), "nitrolane-tests", "frame-" + tag + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        return dir;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(1 / 60f);
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds * 60f));

    /// <summary>Steps until the condition holds; false after the limit.</summary>
    public bool StepUntil(Func<bool> done, int limit = 600)
    {
        for (int i = 0; i < limit; i++)
        {
            if (done()) return true;
            Step();
        }
        return done();
    }

    /// <summary>One frame with the pointer at a screen point, routed to the UI before the updates.</summary>
    public void Pointer(Vector2 at, bool held)
    {
        World.Input.SetPointer(at, held);
        World.UI.ProcessInput();
        Step();
    }

    public void Tap(Vector2 at)
    {
        Pointer(at, true);
        Pointer(at, false);
    }

    /// <summary>The screen point at the centre of a UI rectangle.</summary>
    public Vector2 ScreenCentre(RectTransform rt)
    {
        World.UI.LayoutPass();
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
    }
}
