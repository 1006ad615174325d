using System.Numerics;

namespace NitroLane.Engine.Tests.UI;

/// <summary>A world with one root canvas on a screen; world space equals screen pixels at scale 1.</summary>
public sealed class UiFixture
{
    public readonly World World;
    public readonly Canvas Canvas;
    public RectTransform Root => Canvas.rectTransform;

    public UiFixture(int width = 720, int height = 1280, string name = "Canvas")
    {
        World = new World(seed: 1);
        World.Screen.Width = width;
        World.Screen.Height = height;
        Canvas = NewCanvas(name, 0);
    }

    public Canvas NewCanvas(string name, int sortingOrder)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>();
        World.UI.LayoutPass();
        return c;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return rt;
    }

    /// <summary>A centred rect with an image, at a position relative to the parent's centre.</summary>
    public static Image Box(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var rt = Rect(name, parent, new Vector2(0.5f), new Vector2(0.5f), pos, size);
        return rt.gameObject.AddComponent<Image>();
    }

    /// <summary>One frame with the pointer at a screen point, routed to the UI before the frame's updates.</summary>
    public void Frame(Vector2 pointer, bool held)
    {
        World.Input.SetPointer(pointer, held);
        World.UI.ProcessInput();
        World.Step(1 / 60f);
    }

    public void Tap(Vector2 at) { Frame(at, true); Frame(at, false); }
}

/// <summary>Writes what the draw walk emits, in order.</summary>
public sealed class RecordingPainter : ICanvasPainter
{
    public readonly List<string> Calls = new();
    public readonly List<SpriteDraw> Sprites = new();
    public readonly List<TextDraw> Texts = new();
    public readonly List<Rect> Clips = new();

    public void DrawSprite(in SpriteDraw d)
    {
        Sprites.Add(d);
        Calls.Add("sprite:" + (d.Sprite?.name ?? d.Texture?.name ?? "quad"));
    }

    public void DrawText(in TextDraw d)
    {
        // The line may be a piece of the text's reused buffer: the record keeps a copy of what was drawn.
        Texts.Add(d with { Text = d.Text.ToArray() });
        Calls.Add("text:" + d.Text.ToString());
    }

    public void PushClip(Rect r) { Clips.Add(r); Calls.Add("push"); }
    public void PopClip() => Calls.Add("pop");
}

/// <summary>Draws nothing; for allocation checks.</summary>
public sealed class NullPainter : ICanvasPainter
{
    public int Count;
    public void DrawSprite(in SpriteDraw d) => Count++;
    public void DrawText(in TextDraw d) => Count++;
    public void PushClip(Rect r) { }
    public void PopClip() { }
}
