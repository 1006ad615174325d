using System.Text.Json.Nodes;

namespace NitroLane.Tools.ContentGen;

/// <summary>Building blocks of the UI records: rectangles, images, texts and labelled buttons.</summary>
static class Ui
{
    public const string Yellow = "#FFC629", White = "#FFFFFF", Ink = "#141B33", Red = "#FF5A4E", Soft = "#C9D3EE";
    public const string C = "Common/UI/Sprites/", G = "GameRun/UI/Sprites/", M = "Manual/UI/Sprites/";

    static JsonArray Pair((double x, double y) p) => new(JsonValue.Create(p.x), JsonValue.Create(p.y));

    /// <summary>A rectangle anchored at one point (or stretched from <paramref name="anchor"/> to <paramref name="amax"/>).</summary>
    public static JsonObject R((double, double) anchor, (double, double) pos, (double, double) size,
                               (double, double)? pivot = null, (double, double)? amax = null)
    {
        var r = new JsonObject
        {
            ["anchorMin"] = Pair(anchor),
            ["anchorMax"] = Pair(amax ?? anchor),
            ["anchoredPosition"] = Pair(pos),
            ["sizeDelta"] = Pair(size),
        };
        if (pivot is { } p) r["pivot"] = Pair(p);
        return r;
    }

    /// <summary>A rectangle stretched over its parent, grown by <paramref name="size"/> and moved by <paramref name="pos"/>.</summary>
    public static JsonObject Stretch((double, double)? pos = null, (double, double)? size = null, (double, double)? amin = null,
                                     (double, double)? amax = null, (double, double)? pivot = null)
    {
        var r = new JsonObject { ["anchorMin"] = Pair(amin ?? (0, 0)), ["anchorMax"] = Pair(amax ?? (1, 1)) };
        if (pos is { } p) r["anchoredPosition"] = Pair(p);
        r["sizeDelta"] = Pair(size ?? (0, 0));
        if (pivot is { } pv) r["pivot"] = Pair(pv);
        return r;
    }

    public static JsonArray Comps(params JsonObject[] c) => new(c);

    public static JsonObject Comp(Type type, params (string field, JsonNode value)[] fields)
    {
        var c = new JsonObject { ["type"] = type.Name };
        foreach (var (f, v) in fields) c[f] = v;
        return c;
    }

    /// <summary>An image; only a ray target when asked, so labels and icons never swallow a tap.</summary>
    public static JsonObject Img(string sprite = null, string color = null, bool ray = false, Image.Type? kind = null,
                                 params (string field, JsonNode value)[] more)
    {
        var c = new JsonObject { ["type"] = nameof(Image) };
        if (sprite != null) c["sprite"] = new JsonObject { ["sprite"] = sprite };
        if (color != null) c["color"] = color;
        if (!ray) c["raycastTarget"] = false;
        // The image's kind: its key "type" is taken by the component's type.
        if (kind is Image.Type k) c["m_Type"] = k.ToString();
        foreach (var (f, v) in more) c[f] = v;
        return c;
    }

    /// <summary>A figure that keeps to one line and shrinks to fit its box instead of breaking and losing digits.</summary>
    public static JsonObject FitTxt(string text, int size, int minSize, string color = White, string align = "MiddleCenter")
    {
        var c = Txt(text, size, color, align);
        c["horizontalOverflow"] = "Overflow";
        c["resizeTextForBestFit"] = true;
        c["resizeTextMinSize"] = minSize;
        c["resizeTextMaxSize"] = size;
        return c;
    }

    public static JsonObject Txt(string text, int size, string color = White, string align = "MiddleCenter", bool bold = true)
    {
        var c = new JsonObject
        {
            ["type"] = nameof(Text),
            ["text"] = text,
            ["fontSize"] = size,
            ["color"] = color,
            ["alignment"] = align,
            ["raycastTarget"] = false,
        };
        if (bold) c["fontStyle"] = "Bold";
        return c;
    }

    public static string Button(Doc d, string parent, string name, JsonObject rect, string sprite, string label, string labelColor = Ink, int size = 40)
    {
        string p = d.Add(name, parent, rect, Comps(Img(sprite, ray: true), Comp(typeof(Button))));
        d.Add("Label", p, Stretch(), Comps(Txt(label, size, labelColor)));
        return p;
    }

    public static JsonNode N(double v) => JsonValue.Create(v);
    public static JsonNode Vec(params double[] v) => new JsonArray(v.Select(x => (JsonNode)JsonValue.Create(x)).ToArray());
}
