using NitroLane.Engine;

namespace NitroLane.Tests.Scenes;

/// <summary>The loading overlay of the loads after the first: no dark strip over the screen left, a bar that starts empty.</summary>
public class LoadingOverlayTests
{
    [Theory]
    [InlineData("GameStartCanvas/BottomButs/CategoryBut", "Category")]
    [InlineData("GameStartCanvas/BottomButs/ManualBut", "Manual")]
    public void ALaterLoad_ShowsNoDarkStrip_AndItsBarRisesFromEmpty(string button, string scene)
    {
        using var f = new GameFlow();
        f.BootToStart();
        // A first later load, so the bar has been full once before.
        f.Press(button);
        f.GoTo(scene);
        GameDesktop.Back(f.W);
        f.GoTo("GameStart");

        var canvas = f.W.Scenes.GetSceneByName("GameLoading").GetRootGameObjects().First(r => r.name == "LoadingCanvas");
        var slider = BaseOption.FindChild<Slider>(canvas, "Slider");
        var shade = BaseOption.FindChild(canvas, "BarShade");
        var faults = new List<string>();
        float previous = -1f;
        int shown = 0;
        // Looked at as it is drawn, every frame from the press on.
        f.W.RenderCallback = () =>
        {
            if (!canvas.activeInHierarchy) return;
            shown++;
            if (shade.activeInHierarchy) faults.Add($"frame {shown}: the dark strip is drawn over the screen being left");
            if (previous < 0f && slider.value > 0.05f) faults.Add($"the bar showed {slider.value} on its first frame");
            if (previous >= 0f && slider.value < previous) faults.Add($"frame {shown}: the bar went back to {slider.value}");
            previous = slider.value;
        };
        f.Press(button);
        f.GoTo(scene);
        f.W.RenderCallback = null;
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(5)));
        Assert.True(shown > 10, $"the loading overlay showed for {shown} frames");
    }
}
