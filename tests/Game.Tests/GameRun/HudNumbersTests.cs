/*
 * Checks the HUD's number formatting at two levels. One test calls TryFormatFixed directly and
 * compares its characters with the floating-point format over many keys. The other builds the same
 * small canvas in two worlds, gives one text a plain string and writes the other through
 * HudNumbers.Show, then compares characters, draws and layout. Both set the current culture while
 * they run and put the old one back in a finally block, so a failed assertion does not leak it
 * into later tests.
 */
using System.Globalization;
using System.Numerics;
using NitroLane.Engine;

namespace NitroLane.Tests.GameRun;

/// <summary>
/// The HUD's read-outs written into their texts' buffers show exactly what the strings they replace showed
/// (the number's own formatting, in the player's culture), and lay out and draw the same.
/// </summary>
public class HudNumbersTests
{
    /// <summary>
    /// Coins, Distance and Count share the default branch in both AsString and Show; only Speed and
    /// TimeLeft carry decimals.
    /// </summary>
    public enum ReadOut { Coins, Distance, Count, Speed, TimeLeft }

    /// <summary>
    /// Keeps text draws alone, as tuples holding a string, so two recordings compare by content and
    /// not by reference; sprites and clips are dropped.
    /// </summary>
    sealed class Painter : ICanvasPainter
    {
        public readonly List<(string, Vector2, float, float)> Texts = new();
        public void DrawSprite(in SpriteDraw d) { }
        public void DrawText(in TextDraw d) => Texts.Add((d.Text.ToString(), d.Position, d.Width, d.FontSize));
        public void PushClip(Rect r) { }
        public void PopClip() { }
    }

    // What the HUD showed through strings: the coin balance, the distance and the counts as whole numbers,
    // the speed in hundredths and the time left in thousandths behind "00:".
    static string AsString(ReadOut kind, int value) => kind switch
    {
        ReadOut.Speed => (value / 100d).ToString("f2"),
        ReadOut.TimeLeft => "00:" + (value / 1000d).ToString("f3"),
        _ => value.ToString(),
    };

    /// <summary>
    /// Has to stay paired with AsString: the divisor there matches the decimals here. Speed 1005 is
    /// 1005 / 100 with two decimals, 10.05 in the invariant culture.
    /// </summary>
    static void Show(Text text, ReadOut kind, int value)
    {
        switch (kind)
        {
            case ReadOut.Speed: HudNumbers.Show(text, "", value, 2); break;
            case ReadOut.TimeLeft: HudNumbers.Show(text, "00:", value, 3); break;
            default: HudNumbers.Show(text, value); break;
        }
    }

    /// <summary>
    /// Builds one text in a fresh world. The world comes first because the objects are created
    /// without being passed one, and it is returned because drawing needs it.
    /// </summary>
    static (World w, Text text) Hud(float width)
    {
        var w = new World(seed: 1);
        w.Screen.Width = 720;
        w.Screen.Height = 1280;
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var go = new GameObject("Value");
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(canvas.transform, false);
        rt.sizeDelta = new Vector2(width, 80);
        var text = go.AddComponent<Text>();
        text.fontSize = 40;
        text.alignment = TextAnchor.MiddleCenter;
        text.resizeTextForBestFit = true;
        text.resizeTextMaxSize = 40;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        return (w, text);
    }

    [Theory]
    [InlineData("", 2), InlineData("", 3), InlineData("de-DE", 2), InlineData("ar-EG", 3), InlineData("fr-FR", 0)]
    public void FixedDecimals_WriteWhatTheFloatingFormatWrites_OverTheRangeOfKeys(string cultureName, int decimals)
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(cultureName);
            double scale = Math.Pow(10, decimals);
            Span<char> chars = stackalloc char[HudNumbers.MaxChars];
            var keys = new List<int> { int.MinValue + 1, -123456, -1001, int.MaxValue, 999_999_999 };
            // Covers each key from -2100 to 2000, where the sign and the leading zero matter (-5
            // at two decimals is -0.05), then strides by 37 to stay quick.
            for (int k = -2100; k <= 300_000; k += k < 2000 ? 1 : 37) keys.Add(k);
            foreach (int key in keys)
            {
                // The buffer is reused without clearing, so only the first n characters belong to
                // this key.
                Assert.True(HudNumbers.TryFormatFixed(chars, key, decimals, out int n));
                Assert.Equal((key / scale).ToString("f" + decimals), chars[..n].ToString());
            }
            // 12345 needs at least five characters, so a span of three must give false and not
            // throw.
            Assert.False(HudNumbers.TryFormatFixed(chars[..3], 12345, decimals, out _));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Theory]
    [InlineData(ReadOut.Coins, 0), InlineData(ReadOut.Coins, 1234567), InlineData(ReadOut.Coins, int.MaxValue), InlineData(ReadOut.Coins, -15)]
    [InlineData(ReadOut.Distance, 0), InlineData(ReadOut.Distance, 48213)]
    [InlineData(ReadOut.Count, 5), InlineData(ReadOut.Count, 1)]
    [InlineData(ReadOut.Speed, 0), InlineData(ReadOut.Speed, 1005), InlineData(ReadOut.Speed, 45000)]
    [InlineData(ReadOut.TimeLeft, 0), InlineData(ReadOut.TimeLeft, 4999), InlineData(ReadOut.TimeLeft, 27250), InlineData(ReadOut.TimeLeft, 123456)]
    public void AReadOut_ShowsAndDrawsWhatItsStringShowed_InEveryCulture(ReadOut kind, int value)
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            foreach (var name in new[] { "", "de-DE", "fr-FR", "ar-EG" })
            {
                CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
                // Formatted after the culture is set, since ToString reads the current culture.
                string expected = AsString(kind, value);
                var (ws, byString) = Hud(120);
                byString.text = expected;
                var (wb, byBuffer) = Hud(120);
                HudNumbers.Reserve(byBuffer);
                Show(byBuffer, kind, value);

                Assert.Equal(expected, byBuffer.Shown.ToString());
                var ps = new Painter();
                var pb = new Painter();
                CanvasRenderer.DrawAll(ws, ps);
                CanvasRenderer.DrawAll(wb, pb);
                // Positions, widths and font sizes must match exactly, with no tolerance.
                Assert.Equal(ps.Texts, pb.Texts);
                Assert.Equal(byString.cachedLines, byBuffer.cachedLines);
                Assert.Equal(byString.cachedFontSize, byBuffer.cachedFontSize);
            }
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }
}
