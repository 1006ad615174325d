using NitroLane.Engine;
using NitroLane.Tests.Scenes;
using Vorlik;

namespace NitroLane.Tests.Garage;

/// <summary>
/// The coin balance of the garage, the manual and the start screen shows every digit on one line of its bar,
/// however large it grows (a long number used to break inside itself and lose its last digits to the bar's
/// height), and a small balance keeps the bar's full size.
/// </summary>
public class CoinTextFitTests
{
    sealed class NoPainter : ICanvasPainter
    {
        public void DrawSprite(in SpriteDraw d) { }
        public void DrawText(in TextDraw d) { }
        public void PushClip(Rect r) { }
        public void PopClip() { }
    }

    static Text DrawnCoinText(GameFlow f, string path)
    {
        CanvasRenderer.DrawAll(f.W, new NoPainter());
        return f.Get<Text>(path);
    }

    static void AssertWhole(Text text, int coins)
    {
        string shown = coins.ToString();
        Assert.Equal(shown, text.text);
        Assert.Equal(new[] { shown }, text.cachedLines);
        if (coins < 1000) Assert.Equal(text.resizeTextForBestFit ? text.resizeTextMaxSize : text.fontSize, text.cachedFontSize);
    }

    [Theory]
    [InlineData(100)]
    [InlineData(988880)]
    [InlineData(9999999)]
    [InlineData(int.MaxValue)]
    public void CoinBalance_ShowsEveryDigit_OnTheGarageTheManualAndTheStartScreen(int coins)
    {
        using var g = new GarageKit(r => r.CoinCount = coins);
        AssertWhole(DrawnCoinText(g.F, GarageKit.Canvas + "/CoinObj/CoinText"), coins);

        g.Press(GarageKit.Canvas + "/ManualBut");
        g.F.GoTo("Manual");
        AssertWhole(DrawnCoinText(g.F, "ManualCanvas/CoinObj/CoinText"), coins);

        g.F.Press("ManualCanvas/ExitBut");
        g.F.GoTo("GameStart");
        AssertWhole(DrawnCoinText(g.F, "GameStartCanvas/CoinBar/CoinText"), coins);
    }
}
