/*
 * Builds one Doc for each window of the run and hands them out with the resource path each belongs
 * to. Complete and Fail both start from WindowBase, which makes the full-screen root and the
 * centre panel, and both list the payout through SummaryRows, which uses Row for its lines.
 * PropCard is a small card without that frame and builds its own root. Each builder makes a new
 * Doc, and nothing is shared but the path prefix in Folder.
 */
using System.Text.Json.Nodes;
using static NitroLane.Tools.ContentGen.Ui;

namespace NitroLane.Tools.ContentGen;

/// <summary>The windows of the run: the result of a won run, the fail window and the prop card.</summary>
static class RunWindows
{
    public const string Folder = "GameRun/UI/Windows/";

    /// <summary>
    /// An iterator: a window is built only when the caller reaches it, and going through the result
    /// again builds new Docs. The first two names are typed again in the WindowBase calls, where
    /// they become the WindowName field, so the two spellings must stay equal.
    /// </summary>
    public static IEnumerable<(string path, Doc doc)> All()
    {
        yield return (Folder + "UICompleteWindow", Complete());
        yield return (Folder + "UIFailWindow", Fail());
        yield return (Folder + "UIPropBounceWindow", PropCard());
    }

    /// <summary>
    /// Returns both paths because callers need both: content goes inside the panel, while the
    /// buttons hang on the root, below the panel's edge. The extra pairs are fields of the window's
    /// own component.
    /// </summary>
    static (string root, string content) WindowBase(Doc d, string name, Type type, (string, JsonNode)[] extra, (double, double) panel)
    {
        var fields = new List<(string, JsonNode)> { ("showStyle", "CenterToBig"), ("WindowName", Folder + name) };
        fields.AddRange(extra);
        string root = d.Add(name, null, Stretch(), Comps(Comp(type, fields.ToArray())));
        // Fully transparent but a ray target, so a tap beside the panel lands here and not on the
        // HUD underneath. It comes before the panel and the buttons so that they lie over it and
        // get their taps first.
        d.Add("Background", root, Stretch(), Comps(Img(color: "#0B102200", ray: true)));
        string sc = d.Add("ScaleContent", root, R((0.5, 0.5), (0, 60), panel), Comps(Img(C + "WindowPanel")));
        return (root, sc);
    }

    /// <summary>
    /// The label starts at x −250 and the value ends at x 250, which makes a row 500 wide, the same
    /// as the line and the total under it. Each text is aligned to its outer edge, so a longer one
    /// grows towards the middle.
    /// </summary>
    static void Row(Doc d, string parent, string nameLabel, string label, string valueName, double y, string value = "0")
    {
        d.Add(nameLabel, parent, R((0.5, 0.5), (-250, y), (300, 52), (0, 0.5)), Comps(Txt(label, 32, Soft, "MiddleLeft", bold: false)));
        d.Add(valueName, parent, R((0.5, 0.5), (250, y), (260, 52), (1, 0.5)), Comps(Txt(value, 36, White, "MiddleRight")));
    }

    /// <summary>
    /// Everything is placed down from top, the centre of the first row, with rows 58 apart. With
    /// top 232 the rows lie at 232, 174, 116 and 58, the line at 18 and the total at −30. The
    /// parent decides the paths: the panel itself in Complete, SummyItems in Fail.
    /// </summary>
    static void SummaryRows(Doc d, string parent, double top)
    {
        Row(d, parent, "DistanceLabel", "Distance", "DistanceVal", top, "0KM");
        Row(d, parent, "DistanceCoinLabel", "Distance coins", "DistanceCoinVal", top - 58);
        Row(d, parent, "AddGoldLabel", "Car coin bonus %", "AddGoldVal", top - 116);
        Row(d, parent, "AddGoldCoinLabel", "Bonus coins", "AddGoldCoinVal", top - 174);
        d.Add("Line", parent, R((0.5, 0.5), (0, top - 214), (500, 3)), Comps(Img(color: "#FFFFFF33")));
        string tg = d.Add("TotalGoldItem", parent, R((0.5, 0.5), (0, top - 262), (500, 76)));
        d.Add("TotalLabel", tg, R((0, 0.5), (0, 0), (220, 60), (0, 0.5)), Comps(Txt("TOTAL", 36, White, "MiddleLeft")));
        // The icon is centred 214 left of the right edge and 60 wide, so it ends at −184, just
        // short of the 180 wide amount.
        d.Add("CoinIcon", tg, R((1, 0.5), (-214, 0), (60, 60)), Comps(Img(C + "Coin")));
        d.Add("UserTimeCoinVal", tg, R((1, 0.5), (0, 0), (180, 70), (1, 0.5)), Comps(Txt("0", 52, Yellow, "MiddleRight")));
    }

    static Doc Complete()
    {
        var d = new Doc();
        d.Note("The result window of a won run: the payout, the dropped prop, collect or a video for three times the coins.");
        // The panel is 800 high around y 60 and so reaches down to −340. The multiplier 3 is also
        // written out in the VideoBut label, which does not read this field.
        var (root, sc) = WindowBase(d, "UICompleteWindow", typeof(UIGameRunCompleteWindow),
            new (string, JsonNode)[] { (nameof(UIGameRunCompleteWindow.WaitTime), 0.8), (nameof(UIGameRunCompleteWindow.AdvertiseBounceMultiply), 3) }, (640, 800));
        d.Add("Title", sc, R((0.5, 1), (0, -64), (560, 80)), Comps(Txt("RUN COMPLETE", 52, Yellow)));
        SummaryRows(d, sc, 232);
        d.Note("The gift card: rank background, prop icon, name and count, and the new badge.");
        string gift = d.Add("Gift", sc, R((0.5, 0.5), (0, -200), (520, 170)), Comps(Img(C + "PanelDark")));
        // The card's picture covers x 20 to 156, and the texts beside it start at 176.
        string bg = d.Add("Bg", gift, R((0, 0.5), (20, 0), (136, 136), (0, 0.5)), Comps(Img(M + "ManualPropRankCBg")));
        d.Add("GiftSprite", bg, R((0.5, 0.5), (0, 0), (100, 100)), Comps(Img(M + "PropSparkPlug")));
        // With a centred pivot 4 in from the corner, the 64 wide badge sticks out 28 past the
        // right edge of the picture.
        d.Add("NewIcon", bg, R((1, 1), (-4, -4), (64, 34)), Comps(Img(color: "#E5383BFF")));
        d.Add("NewText", bg + "/NewIcon", Stretch(), Comps(Txt("NEW", 22, White)));
        d.Add("GiftTitle", gift, R((0, 1), (176, -22), (320, 40), (0, 1)), Comps(Txt("PROP DROPPED", 26, Soft, "MiddleLeft", bold: false)));
        d.Add("GiftName", gift, R((0, 0.5), (176, 0), (330, 48), (0, 0.5)), Comps(Txt("", 36, White, "MiddleLeft")));
        // The sign is an object of its own, so the text of GiftCount can be the bare number.
        d.Add("GiftTimes", gift, R((0, 0), (176, 22), (40, 40), (0, 0)), Comps(Txt("x", 30, Yellow, "MiddleLeft")));
        d.Add("GiftCount", gift, R((0, 0), (204, 22), (120, 40), (0, 0)), Comps(Txt("1", 30, Yellow, "MiddleLeft")));
        d.Note("The buttons, under the panel; collect shows after a moment.");
        // Centred at −420 and 110 high, the buttons have their top at −365, 25 under the panel.
        // StatusText is a whole button despite its name; its caption is the Label child that
        // Button adds.
        Button(d, root, "VideoBut", R((0.5, 0.5), (-160, -420), (300, 110)), C + "ButtonYellow", "x3  VIDEO", Ink, 40);
        Button(d, root, "StatusText", R((0.5, 0.5), (160, -420), (300, 110)), C + "ButtonBlue", "COLLECT", White, 40);
        return d;
    }

    static Doc Fail()
    {
        var d = new Doc();
        d.Note("The fail window: a few seconds of revive offer for a video, then the payout to collect or triple for a video.");
        // The 5 appears again as the opening text of CountTime, so change the two together.
        var (root, sc) = WindowBase(d, "UIFailWindow", typeof(UIFailWindow), new (string, JsonNode)[] { (nameof(UIFailWindow.ReviveWaitTime), 5) }, (640, 760));
        string head = d.Add("Head", sc, R((0.5, 1), (0, -64), (560, 80)));
        d.Add("Title", head, Stretch(), Comps(Txt("BOOM! RUN OVER", 50, Red)));
        d.Note("The revive offer: the countdown in the middle of the panel, the revive button under it.");
        d.Add("ReviveTitle", sc, R((0.5, 1), (0, -64), (560, 80)));
        d.Add("CountTime", sc, R((0.5, 0.5), (0, 40), (400, 260)), Comps(Txt("5", 180, Yellow)));
        // Groups the payout rows under one object, so they can be shown or hidden together. They
        // lie over the same part of the panel as CountTime.
        string summ = d.Add("SummyItems", sc, R((0.5, 0.5), (0, 0), (600, 560)));
        SummaryRows(d, summ, 200);
        string gc = d.Add("GiftContent", sc, R((0.5, 0.5), (0, -272), (540, 70)), Comps(Img(C + "PanelDark")));
        d.Add("Tip", gc, Stretch(), Comps(Txt("Finish a run to win a prop!", 28, Soft, bold: false)));
        // The revive button and the AwardBut and InsertAdBut pair lie on the same strip at y −400,
        // and all are written without an inactive flag. The file alone does not separate the two
        // stages of the window.
        Button(d, root, "VideoBut", R((0.5, 0.5), (0, -400), (420, 120)), C + "ButtonYellow", "REVIVE  (VIDEO)", Ink, 42);
        Button(d, root, "StatusText", R((0.5, 0.5), (0, -520), (300, 80)), C + "ButtonGrey", "NO THANKS", White, 32);
        Button(d, root, "AwardBut", R((0.5, 0.5), (-160, -400), (300, 110)), C + "ButtonYellow", "x3  VIDEO", Ink, 40);
        Button(d, root, "InsertAdBut", R((0.5, 0.5), (160, -400), (300, 110)), C + "ButtonBlue", "COLLECT", White, 40);
        return d;
    }

    static Doc PropCard()
    {
        var d = new Doc();
        d.Note("The prop card that flies in over the road before the result window; its own image is the rank background.");
        // A fixed 220 by 260 root with the component and the image on the same object. Nothing on
        // the card is a ray target, so taps pass through it. The object's name matches the path in
        // All, while the component's class is spelled in another order.
        string root = d.Add("UIPropBounceWindow", null, R((0.5, 0.5), (0, 0), (220, 260)), Comps(Comp(typeof(UIBouncePropWindow)), Img(M + "ManualPropRankCBg")));
        d.Add("PropIcon", root, R((0.5, 0.5), (0, 22), (130, 130)), Comps(Img(M + "PropSparkPlug")));
        // With its pivot in the corner, this badge stays 8 inside the card, unlike NewIcon in
        // Complete, which sticks out.
        d.Add("PropNewIcon", root, R((1, 1), (-8, -8), (72, 36), (1, 1)), Comps(Img(color: "#E5383BFF")));
        d.Add("NewText", root + "/PropNewIcon", Stretch(), Comps(Txt("NEW", 24, White)));
        d.Add("PropIdVal", root, R((0, 1), (12, -10), (80, 36), (0, 1)), Comps(Txt("", 24, White, "MiddleLeft")));
        d.Add("PropName", root, R((0.5, 0), (0, 48), (210, 40)), Comps(Txt("", 28, White)));
        d.Add("PropCountVal", root, R((0.5, 0), (0, 14), (160, 34)), Comps(Txt("", 26, Yellow)));
        return d;
    }
}
