/*
 * Builds a canvas by hand, with its sprites computed pixel by pixel, so it needs no image files.
 * Build creates the canvas, then each element through Rect, which makes an object with a placed
 * rectangle, and Label, which lays text over a parent. Two panel sprites are made once and shared
 * by the elements. Composite controls are put together in steps: the child graphics come first,
 * then the control component is given references to them. The objects are created without naming a
 * world, so the intended one must be current before the call.
 */
using System.Numerics;

using NitroLane.Engine;

namespace NitroLane.Samples;

/// <summary>A canvas holding one of every UI element, drawn with sprites made in code.</summary>
public static class SampleUi
{
    /// <summary>A rounded panel sprite with a 10-pixel nine-slice border.</summary>
    public static Sprite PanelSprite(Color fill, Color edge)
    {
        // The size is tied to the constants below: a corner radius of 6, an edge 3 pixels thick
        // and a 10-pixel border, which leaves 12 pixels in the middle to stretch.
        const int n = 32;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // How far the pixel lies outside the inner square from 6 to 25, per axis; zero
                // within it. Together they give the distance to the nearest corner's centre, which
                // rounds the corners.
                float dx = MathF.Max(0, MathF.Max(6 - x, x - (n - 7))), dy = MathF.Max(0, MathF.Max(6 - y, y - (n - 7)));
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Beyond 6 is outside the rounded corner, so clear. Pixel (0, 0) has d = 8.5 and
                // is clear, (3, 3) has 4.2 and is edge, (4, 4) has 2.8 and is fill. Along straight
                // sides d > 4 covers two pixels, and the x and y tests add the third. The clear
                // test must come first, or those tests would square off the corners.
                Color c = d > 6 ? Color.clear : d > 4 || x < 3 || y < 3 || x > n - 4 || y > n - 4 ? edge : fill;
                // Rows of four bytes per pixel, in the order red, green, blue, alpha.
                int i = (y * n + x) * 4;
                px[i] = c.R8; px[i + 1] = c.G8; px[i + 2] = c.B8; px[i + 3] = c.A8;
            }
        var tex = new Texture2D { name = "SamplePanel", width = n, height = n, Pixels = px };
        // The border exceeds the corner radius, so the whole curve stays in the unstretched
        // corners when the sprite is sliced.
        return new Sprite { name = "SamplePanel", texture = tex, rect = new Vector4(0, 0, n, n), border = new Vector4(10, 10, 10, 10) };
    }

    /// <summary>
    /// The pivot is central, so pos places the middle of the rectangle relative to its anchors.
    /// With equal anchors size is the full size; with anchors apart it is added to the span between
    /// them, so zero fills the parent and a negative size insets it.
    /// </summary>
    static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return rt;
    }

    /// <summary>
    /// Fills the parent, so alignment is relative to the whole parent. The Text is returned for
    /// further styling, as the title does for bold.
    /// </summary>
    static Text Label(Transform parent, string text, int size, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var rt = Rect("Text", parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        return t;
    }

    public static Canvas Build()
    {
        var go = new GameObject("Canvas");
        var canvas = go.AddComponent<Canvas>();
        var scaler = go.AddComponent<CanvasScaler>();
        // The positions and sizes below are laid out for this 720 by 1280 space. The button and
        // slider, for instance, span -320 to -20 and 20 to 320 around the middle.
        scaler.referenceResolution = new Vector2(720, 1280);
        var root = canvas.transform;
        var panel = PanelSprite(new Color(0.1f, 0.12f, 0.2f, 0.85f), new Color(1f, 0.8f, 0.2f));
        var light = PanelSprite(new Color(0.95f, 0.95f, 0.98f), new Color(0.3f, 0.5f, 0.9f));

        // Title panel (sliced image with text) inside a faded group.
        var top = Rect("TopPanel", root, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(660, 120));
        var topImg = top.gameObject.AddComponent<Image>();
        topImg.sprite = panel;
        topImg.type = Image.Type.Sliced;
        top.gameObject.AddComponent<CanvasGroup>().alpha = 0.95f;
        Label(top, "NITRO LANE", 60, Color.white).fontStyle = FontStyle.Bold;

        // A button.
        var btnRt = Rect("Button", root, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-170, 120), new Vector2(300, 100));
        var btnImg = btnRt.gameObject.AddComponent<Image>();
        btnImg.sprite = light;
        btnImg.type = Image.Type.Sliced;
        btnRt.gameObject.AddComponent<Button>().targetGraphic = btnImg;
        Label(btnRt, "START", 40, new Color(0.1f, 0.2f, 0.5f));

        // A slider: background, fill, handle.
        var sl = Rect("Slider", root, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(170, 120), new Vector2(300, 30));
        sl.gameObject.AddComponent<Image>().color = new Color(0.2f, 0.2f, 0.25f, 0.9f);
        // Both X anchors are 0 and the size is zero, so the fill has no width of its own; it
        // depends on the slider that receives it as fillRect.
        var fillArea = Rect("Fill", sl, Vector2.Zero, new Vector2(0, 1), Vector2.Zero, Vector2.Zero);
        fillArea.gameObject.AddComponent<Image>().color = new Color(0.2f, 0.85f, 0.35f);
        // Anchored over the slider's height plus 20, so the handle is 30 wide and 50 tall and
        // sticks out 10 above and below the bar.
        var handle = Rect("Handle", sl, Vector2.Zero, new Vector2(0, 1), Vector2.Zero, new Vector2(30, 20));
        handle.gameObject.AddComponent<Image>().color = Color.white;
        var slider = sl.gameObject.AddComponent<Slider>();
        slider.fillRect = fillArea;
        slider.handleRect = handle;
        slider.value = 0.65f;

        // A toggle with its check mark.
        var tg = Rect("Toggle", root, new Vector2(0, 0), new Vector2(0, 0), new Vector2(70, 240), new Vector2(60, 60));
        var tgImg = tg.gameObject.AddComponent<Image>();
        tgImg.sprite = light;
        tgImg.type = Image.Type.Sliced;
        var check = Rect("Check", tg, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(34, 34));
        var checkImg = check.gameObject.AddComponent<Image>();
        checkImg.color = new Color(0.2f, 0.6f, 1f);
        var toggle = tg.gameObject.AddComponent<Toggle>();
        // The two graphics have separate roles: the check mark shows the state, the box is the
        // target for interaction.
        toggle.graphic = checkImg;
        toggle.targetGraphic = tgImg;

        // A radial gauge and a raw image.
        var gauge = Rect("Gauge", root, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-80, 260), new Vector2(110, 110));
        var gImg = gauge.gameObject.AddComponent<Image>();
        gImg.sprite = light;
        gImg.type = Image.Type.Filled;
        gImg.fillMethod = Image.FillMethod.Radial360;
        // Seven tenths of a full turn, or 252 degrees, so the partly filled radial path is drawn.
        gImg.fillAmount = 0.7f;
        gImg.color = new Color(1f, 0.5f, 0.1f);
        var raw = Rect("Raw", root, new Vector2(0, 1), new Vector2(0, 1), new Vector2(70, -220), new Vector2(80, 80));
        // Uses the panel's bare texture, without its nine-slice border, so the whole 32-pixel
        // image is scaled to 80.
        raw.gameObject.AddComponent<RawImage>().texture = panel.texture;

        // A horizontal scroll view: masked viewport, laid-out content of cards.
        var sv = Rect("ScrollView", root, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 380), new Vector2(660, 150));
        sv.gameObject.AddComponent<Image>().color = new Color(0, 0, 0, 0.35f);
        // Inset by 10 on each side, which leaves 640 by 130 of the scroll view as the masked
        // window.
        var viewport = Rect("Viewport", sv, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-20, -20));
        viewport.gameObject.AddComponent<Image>().color = new Color(1, 1, 1, 0.05f);
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = Rect("Content", viewport, new Vector2(0, 0), new Vector2(0, 1), Vector2.Zero, new Vector2(1200, 0));
        // Moves the pivot to the left edge, so position 0 starts the content at the viewport's
        // left side; with Rect's central pivot half of it would lie outside. At 1200 wide in a 640
        // viewport it has 560 units to scroll.
        content.pivot = new Vector2(0, 0.5f);
        var layout = content.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 12;
        layout.childForceExpandWidth = false;
        for (int i = 0; i < 8; i++)
        {
            var card = Rect("Card" + i, content, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(140, 130));
            var ci = card.gameObject.AddComponent<Image>();
            ci.sprite = light;
            ci.type = Image.Type.Sliced;
            // The divisor is the last index, so the first card gets exactly the pink and the
            // eighth exactly the blue; change it along with the card count.
            ci.color = Color.Lerp(new Color(1f, 0.6f, 0.6f), new Color(0.6f, 0.7f, 1f), i / 7f);
            // Gives the layout group the card's width, matching the size set on its rectangle.
            card.gameObject.AddComponent<LayoutElement>().preferredWidth = 140;
            Label(card, "CAR " + (i + 1), 30, new Color(0.1f, 0.1f, 0.2f));
        }
        var scroll = sv.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = viewport;
        // The content is as tall as the viewport, so there is nothing to scroll vertically.
        scroll.vertical = false;

        // A wrapped paragraph.
        var para = Rect("Paragraph", root, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -230), new Vector2(440, 120));
        // The text is longer than the 440-unit width at this size, which is what makes it wrap.
        var pt = para.gameObject.AddComponent<Text>();
        pt.text = "Drag to steer, hold to boost. Collect coins and nitro bottles.";
        pt.fontSize = 20;
        pt.color = new Color(0.05f, 0.05f, 0.1f);
        pt.alignment = TextAnchor.UpperCenter;
        return canvas;
    }
}
