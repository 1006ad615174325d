/*
 * Checks that a Text fed through SetText behaves like one fed through its text property. Each test
 * builds a Text under a UiFixture canvas with NewText and changes what it shows; most then draw
 * the world into a RecordingPainter through Draws and compare the recorded lines. The allocation
 * test swaps in a NullPainter, so that recording adds nothing to the bytes it counts. The last two
 * follow the text through Instantiate and through a prefab pool, where each copy has to end up
 * with characters of its own.
 */
using System.Numerics;
using NitroLane.Engine.Tests.Assets;

namespace NitroLane.Engine.Tests.UI;

/// <summary>
/// A text shown from its own buffer (SetText) lays out and draws exactly as the same string set through
/// <c>text</c>, follows every change, reads back as that string, and is never shared with a copy.
/// </summary>
public class TextBufferTests
{
    /// <summary>
    /// The rect is centred on the canvas, so equal arguments in two fixtures put both texts at the
    /// same place and their draws can be compared directly.
    /// </summary>
    static Text NewText(UiFixture f, string name, float width, float height, TextAnchor align, bool wrap, bool bestFit)
    {
        var t = UiFixture.Rect(name, f.Root, new(0.5f), new(0.5f), Vector2.Zero, new(width, height)).gameObject.AddComponent<Text>();
        t.fontSize = 20;
        t.alignment = align;
        t.horizontalOverflow = wrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow;
        t.resizeTextForBestFit = bestFit;
        t.resizeTextMinSize = 6;
        t.resizeTextMaxSize = 40;
        return t;
    }

    /// <summary>
    /// Each call runs the whole draw walk, and the tests also call it just to have a text laid out
    /// before it changes. The tuples hold strings and plain values, so two lists compare by
    /// content.
    /// </summary>
    static List<(string text, Vector2 at, float width, float size)> Draws(UiFixture f)
    {
        var p = new RecordingPainter();
        CanvasRenderer.DrawAll(f.World, p);
        return p.Texts.Select(d => (d.Text.ToString(), d.Position, d.Width, d.FontSize)).ToList();
    }

    // The HUD's read-outs (coins, distance, speed, time left, the counts and their words) and texts that wrap.
    [Theory]
    [InlineData("0", 200f, TextAnchor.MiddleCenter, false, false)]
    [InlineData("1234567", 200f, TextAnchor.MiddleRight, false, false)]
    [InlineData("2147483647", 60f, TextAnchor.MiddleCenter, false, true)]
    [InlineData("4821", 300f, TextAnchor.MiddleLeft, true, false)]
    [InlineData("123.45", 200f, TextAnchor.UpperCenter, false, false)]
    [InlineData("00:04.999", 200f, TextAnchor.MiddleLeft, false, false)]
    [InlineData("00:27,250", 40f, TextAnchor.LowerRight, false, true)]
    [InlineData("5", 300f, TextAnchor.MiddleCenter, false, true)]
    [InlineData("Speed up", 50f, TextAnchor.MiddleCenter, true, false)]
    [InlineData("Mission12", 300f, TextAnchor.MiddleCenter, true, false)]
    [InlineData("two words\nand a third line", 90f, TextAnchor.UpperLeft, true, false)]
    [InlineData("", 200f, TextAnchor.MiddleCenter, false, false)]
    public void SpanAndStringPaths_GiveTheSameLinesWidthsAndDraws(string shown, float width, TextAnchor align, bool wrap, bool bestFit)
    {
        // Both show something else first, so the layout must follow the change.
        const string before = "something longer than the rest of it";
        // Each text gets a world of its own, so each list of draws holds one text's lines and
        // nothing of the other's.
        var fs = new UiFixture();
        var byString = NewText(fs, "S", width, 120, align, wrap, bestFit);
        byString.text = before;
        Draws(fs);
        byString.text = shown;
        var fb = new UiFixture();
        var byChars = NewText(fb, "B", width, 120, align, wrap, bestFit);
        byChars.SetText(before.AsSpan());
        Draws(fb);
        byChars.SetText(shown.ToCharArray());

        Assert.Equal(Draws(fs), Draws(fb));
        Assert.Equal(byString.cachedLines, byChars.cachedLines);
        Assert.Equal(byString.cachedFontSize, byChars.cachedFontSize);
        Assert.Equal(byString.preferredWidth, byChars.preferredWidth);
        Assert.Equal(byString.preferredHeight, byChars.preferredHeight);
        Assert.Equal(shown, byChars.text);
    }

    [Fact]
    public void EveryChange_IsLaidOutAgain_WhateverPathItTakes()
    {
        var f = new UiFixture();
        var t = NewText(f, "T", 60, 200, TextAnchor.UpperLeft, true, false); // 11 units a glyph: five to a line
        t.SetText("aaaa bbbb".AsSpan());
        Assert.Equal(new[] { "aaaa", "bbbb" }, Draws(f).Select(d => d.text));
        // Same length, other breaks.
        t.SetText("a bbbbbbb".AsSpan());
        // Seven b's need 77 of the 60 units, so the word itself is split: five glyphs take 55
        // units and the other two go on the next line.
        Assert.Equal(new[] { "a", "bbbbb", "bb" }, Draws(f).Select(d => d.text));
        // A string equal to what is shown keeps the layout; another string lays out anew.
        t.text = "a bbbbbbb";
        Assert.Equal(new[] { "a", "bbbbb", "bb" }, Draws(f).Select(d => d.text));
        t.text = "cc";
        Assert.Equal(new[] { "cc" }, Draws(f).Select(d => d.text));
        // Back to the buffer, longer than it was (it grows).
        t.SetText("dddd eeee ffff gggg hhhh iiii".AsSpan());
        // Two words and their space would take 9 * 11 = 99 units, so each word gets a line.
        Assert.Equal(new[] { "dddd", "eeee", "ffff", "gggg", "hhhh", "iiii" }, Draws(f).Select(d => d.text));
        Assert.Equal("dddd eeee ffff gggg hhhh iiii", t.text);
        t.SetText(ReadOnlySpan<char>.Empty);
        Assert.Empty(Draws(f));
        Assert.Equal("", t.text);
    }

    [Fact]
    public void ShowingNumbersFromTheBuffer_BuildsNothingOnceItHasRoom()
    {
        var f = new UiFixture();
        var t = NewText(f, "T", 200, 60, TextAnchor.MiddleCenter, false, false);
        // Room is made before the measuring starts; the longest value shown has four digits, well
        // inside 16 characters.
        t.ReserveText(16);
        var painter = new NullPainter();
        var chars = new char[16];
        void Show(int v)
        {
            // Formatting into the reused array avoids the string that int.ToString would build for
            // the measured values, which would be counted against the text.
            v.TryFormat(chars, out int n);
            t.SetText(chars.AsSpan(0, n));
            CanvasRenderer.DrawAll(f.World, painter);
        }
        for (int v = 0; v < 50; v++) Show(v); // warm the draw walk
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The values pass from three digits to four at 1000, so the measured stretch includes a
        // change of length.
        for (int v = 990; v < 1500; v++) Show(v);
        // The counter covers this thread alone, so work on other threads does not disturb it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("1499", t.text);
    }

    [Fact]
    public void ACopy_ShowsWhatTheOriginalShows_AndKeepsABufferOfItsOwn()
    {
        var f = new UiFixture();
        var original = NewText(f, "T", 200, 60, TextAnchor.MiddleCenter, false, false);
        original.SetText("777".AsSpan()); // never read as a string before the copy
        var copy = EngineObject.Instantiate(original.gameObject).GetComponent<Text>();
        Assert.Equal("777", copy.Shown.ToString());

        original.SetText("12".AsSpan());
        // The two lengths differ: were the buffer shared, this write would leave "34" where the
        // original should show "12".
        copy.SetText("3456".AsSpan());
        Assert.Equal("12", original.Shown.ToString());
        Assert.Equal("3456", copy.Shown.ToString());
        copy.text = "by string";
        original.SetText("9".AsSpan());
        Assert.Equal("by string", copy.text);
        Assert.Equal("9", original.text);
    }

    [Fact]
    public void APoolCopyMadeInTheObjectsOfACulledOne_ShowsTheTemplatesText_WithItsOwnBuffer()
    {
        using var files = new TempFiles();
        files.Write("Hud/Count.template", """
        {"objects": [{"name": "Count", "rect": {}, "components": [{"type": "Text", "text": "Go", "fontSize": 30}]}]}
        """);
        var w = files.NewWorld();
        var template = w.Resources.Load<GameObject>("Hud/Count");
        Assert.Equal("Go", template.GetComponent<Text>().text);
        var pool = w.Pools.Create("Texts");
        // The delay of 0.05 s is three steps of 1/60 s; the loop below waits for up to ten.
        pool.CreatePrefabPool(new PrefabPool(template) { preloadAmount = 0, cullDespawned = true, cullAbove = 0, cullDelay = 0.05f, cullMaxPerPass = 1 });

        var old = pool.Spawn(template)!.gameObject;
        old.GetComponent<Text>().SetText("31415".AsSpan());
        pool.Despawn(old.transform);
        for (int i = 0; i < 10 && old; i++) w.Step(1f / 60f);
        Assert.True(old == null, "the despawned copy was not culled");

        var reused = pool.Spawn(template)!.gameObject;
        var other = pool.Spawn(template)!.gameObject;
        // Same compares references: the object that equalled null after the cull is the very one
        // handed out again, so what it held before could still show.
        Assert.Same(old, reused);
        var a = reused.GetComponent<Text>();
        var b = other.GetComponent<Text>();
        // "31415" was the last text set on this object; seeing it here would mean the reuse had
        // kept it.
        Assert.Equal("Go", a.Shown.ToString());
        Assert.Equal(30, a.fontSize);
        a.SetText("1".AsSpan());
        b.SetText("22".AsSpan());
        Assert.Equal("1", a.text);
        Assert.Equal("22", b.text);
        Assert.Equal("Go", template.GetComponent<Text>().text);
    }
}
