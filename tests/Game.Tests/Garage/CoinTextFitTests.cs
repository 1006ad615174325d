using NitroLane.Engine;
using NitroLane.Tests.Scenes;
using Vorlik;

namespace NitroLane.Tests.Garage;

/// <summary>
/// Coin figures show every digit on one line of their box, however large they grow (a long number used to break
/// inside itself and lose its last digits to the box's height): the balance of the garage, the manual and the
/// start screen, and the garage panels' costs. Measured with glyphs as wide as the window font's bold digits or
/// wider; a small figure keeps the box's full size.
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

    // Every glyph 0.7 of the font size wide, a little wider than the window font's bold digits.
    sealed class WideMeasurer : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * fontSize * 0.7f;
        public float LineHeight(float fontSize) => fontSize * 1.15f;
    }

    internal static Text Drawn(GameFlow f, string path)
    {
        f.W.UI.TextMeasurer = new WideMeasurer();
        CanvasRenderer.DrawAll(f.W, new NoPainter());
        return f.Get<Text>(path);
    }

    internal static void AssertWhole(Text text, int figure)
    {
        string shown = figure.ToString();
        Assert.Equal(shown, text.text);
        Assert.Equal(new[] { shown }, text.cachedLines);
        if (figure < 1000) Assert.Equal(text.resizeTextForBestFit ? text.resizeTextMaxSize : text.fontSize, text.cachedFontSize);
    }

    [Theory]
    [InlineData(100)]
    [InlineData(988880)]
    [InlineData(9999999)]
    [InlineData(int.MaxValue)]
    public void CoinBalance_ShowsEveryDigit_OnTheGarageTheManualAndTheStartScreen(int coins)
    {
        using var g = new GarageKit(r => r.CoinCount = coins);
        AssertWhole(Drawn(g.F, GarageKit.Canvas + "/CoinObj/CoinText"), coins);

        g.Press(GarageKit.Canvas + "/ManualBut");
        g.F.GoTo("Manual");
        AssertWhole(Drawn(g.F, "ManualCanvas/CoinObj/CoinText"), coins);

        g.F.Press("ManualCanvas/ExitBut");
        g.F.GoTo("GameStart");
        AssertWhole(Drawn(g.F, "GameStartCanvas/CoinBar/CoinText"), coins);
    }

    [Theory]
    [InlineData(1, 300)]
    [InlineData(450, 148200)]
    [InlineData(500, 179640)] // the dearest level of each ladder
    public void UpgradeCost_ShowsEveryDigit_OnEachPanel(int level, int cost)
    {
        using var g = new GarageKit(r => { r.SpeedLevel = level; r.AccelerateLevel = level; r.CoinUpLevel = level; r.CoinCount = 5; });
        foreach (var panel in new[] { "SpeedProperty/SpeedZone", "AccelerateProperty/AccelerateZone", "GoldPlusProperty/GoldPlusZone" })
            AssertWhole(Drawn(g.F, GarageKit.Property + panel + "/CostBg/CoinVal"), cost);
    }
}
