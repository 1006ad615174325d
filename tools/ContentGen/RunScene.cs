/*
 * Builds the run scene as one Doc in a single pass: Build calls Hud for the HUD canvas and its
 * widgets, then adds the windows' canvas, the two placed templates, the controllers and the
 * manager. Records go in from parent to child, and the path returned by an add is the parent
 * argument of the records under it, so renaming a parent changes the paths below it. Component
 * types are passed as typeof and some field names as nameof, so renaming such a class or member
 * changes the generated text too. The Doc is the only state passed between the methods.
 */
using System.Text.Json.Nodes;
using static NitroLane.Tools.ContentGen.Ui;

namespace NitroLane.Tools.ContentGen;

/// <summary>The run scene: the HUD, the windows' canvas, the first road piece and ground plane, the controllers.</summary>
static class RunScene
{
    public const string File = "GameRun";

    /// <summary>
    /// Only the ResourcePath of the two templates is used; their objects are not copied into the
    /// scene. The order of the calls is the order of the records, so moving a line here also moves
    /// its root in the scene.
    /// </summary>
    public static Doc Build(Tpl road, Tpl plane)
    {
        var d = new Doc();
        Hud(d);
        d.Note("Windows of the run open on this canvas, over the HUD.");
        // Sorting order 10 against the HUD canvas's 0 is what draws the windows above the HUD; a
        // canvas meant to lie between them needs an order from 1 to 9.
        d.Add("UICompleteWindowWithEffect", null, Stretch(), Canvas(10));
        Place(d, road, GameTags.InitRoadTag, typeof(RoadBehaviour), nameof(RoadBehaviour.InitRoad), null);
        // Scenery.Plane sets its children 90 along x from its root, so x −90 brings them back to x
        // 0, around the road. The road piece passes null and gets no position of its own.
        Place(d, plane, GameTags.InitPlaneTag, typeof(PlaneBehaviour), nameof(PlaneBehaviour.IsInitPlane), Vec(-90, -1.9, 0));
        d.Note("The controllers the manager finds by name.");
        string g = d.Add("GameRunCtrls");
        d.Add("UICtrl", g, null, Comps(Comp(typeof(UIGameRunCtrl))));
        // RemainTimeText in Hud opens with 00:30.000, the same 30 typed a second time, so change
        // both together.
        d.Add("PlayerCtrl", g, null, Comps(Comp(typeof(PlayerCtrl), (nameof(PlayerCtrl.CompleteTime), 30))));
        d.Add("RoadChangeCtrl", g, null, Comps(Comp(typeof(RoadChangeCtrl)), Comp(typeof(RoadChangeAction)), Comp(typeof(PlaneChangeAction))));
        d.Add("GameRunCameraCtrl", g, null, Comps(Comp(typeof(CameraCtrl))));
        d.Add("GameRunMgr", null, null, Comps(Comp(typeof(GameRunMgr))));
        return d;
    }

    /// <summary>
    /// The raycaster works per canvas: without one, the buttons on that canvas would get no taps. A
    /// match of 0.5 weighs width and height equally when the scaler works from the screen size.
    /// </summary>
    static JsonArray Canvas(int order) => Comps(Comp(typeof(Canvas), ("sortingOrder", order)),
        Comp(typeof(CanvasScaler), ("matchWidthOrHeight", 0.5)), Comp(typeof(GraphicRaycaster)));

    /// <summary>Places a template: the root tagged and marked the first of its kind, the rest as the template has it.</summary>
    static void Place(Doc d, Tpl t, string tag, Type behaviour, string firstField, JsonNode position)
    {
        // Any tag other than InitRoadTag is worded as the ground plane, so a third kind of placed
        // template would need its own case here.
        d.Note($"The run's first {(tag == GameTags.InitRoadTag ? "road piece" : "ground plane")}: \"{t.ResourcePath}\" placed and tagged {tag}.");
        // A placed template carries a template key instead of a name and a rectangle, so its
        // record is put together by hand and handed over through Raw.
        var r = new JsonObject { ["template"] = t.ResourcePath, ["tag"] = tag };
        if (position != null) r["position"] = position;
        r["components"] = Comps(Comp(behaviour, (firstField, true)));
        d.Raw(r);
    }

    /// <summary>
    /// Rectangles are given as anchor, position, size and pivot, the position running from anchor
    /// to pivot. CoinBar has (0, 1) for both and position (20, −20), so its top left corner stays
    /// 20 in and 20 down from the screen's corner at any screen size.
    /// </summary>
    static void Hud(Doc d)
    {
        d.Note("The run HUD over the road. Roots come up in file order: the canvases first, then the road, the controllers, the manager.");
        string cv = d.Add(GameTags.GameRunCanvasName, null, Stretch(), Canvas(0));
        d.Note("Coin balance, top left.");
        string bar = d.Add("CoinBar", cv, R((0, 1), (20, -20), (250, 76), (0, 1)), Comps(Img(C + "CoinBar")));
        d.Add("CoinIcon", bar, R((0, 0.5), (40, 0), (58, 58)), Comps(Img(C + "Coin")));
        // Stretch changes the size about a centred pivot and then moves it: in the 250 wide bar
        // the text is 250 − 96 = 154 wide with its centre at 125 + 38 = 163, so it runs from 86 to
        // 240 and clears the icon, which ends at 69.
        d.Add("CoinText", bar, Stretch((38, 0), (-96, 0)), Comps(FitTxt("0", 40, 16, Yellow, "MiddleLeft")));
        d.Note("Time left, top right.");
        string tp = d.Add("TimePanel", cv, R((1, 1), (-20, -20), (290, 76), (1, 1)), Comps(Img(C + "CoinBar")));
        d.Add("ClockIcon", tp, R((0, 0.5), (40, 0), (56, 56)), Comps(Img(C + "Clock")));
        d.Add("RemainTimeText", tp, Stretch((34, 0), (-88, 0)), Comps(Txt("00:30.000", 34, White, "MiddleLeft")));
        d.Note("Distance against the best record, under the top bar; shown only when there is a record.");
        string pr = d.Add("Progress", cv, R((0.5, 1), (0, -126), (560, 90), (0.5, 1)), Comps(Comp(typeof(UIProgressView))));
        // The path is built by hand because the slider's references need it before the add that
        // would return it has run. It must stay equal to the parent's path plus the name given to
        // that add.
        string sl = pr + "/Slider";
        // The slider's own component refers to its fill and handle, which come after it in the file.
        d.Add("Slider", pr, R((0.5, 1), (-30, -30), (420, 28), (0.5, 0.5)), Comps(Comp(typeof(Slider),
            ("interactable", false), ("transition", "None"), ("minValue", 0), ("maxValue", 1),
            ("fillRect", new JsonObject { ["ref"] = sl + "/Fill Area/Fill" }),
            ("handleRect", new JsonObject { ["ref"] = sl + "/Handle Slide Area/Handle" }))));
        d.Add("Background", sl, Stretch(), Comps(Img(G + "ProgressBg")));
        string fa = d.Add("Fill Area", sl, Stretch());
        // Both x anchors start at 0, so the fill has no width at first; Unity's Slider then moves
        // the right anchor with its value.
        d.Add("Fill", fa, Stretch(amax: (0, 1)), Comps(Img(G + "ProgressBlue")));
        // The area is 20 narrower than the slider, 10 at each end, which keeps the handle's centre
        // that far from the ends of the bar.
        string ha = d.Add("Handle Slide Area", sl, Stretch(size: (-20, 0)));
        d.Add("Handle", ha, Stretch(size: (40, 40), amin: (0, 0.5), amax: (0, 0.5)), Comps(Img(G + "SliderPointBlue")));
        d.Add("Effect", sl, R((0, 0.5), (-120, 0), (26, 24)), Comps(Img(color: "#FFFFFF66")), active: false);
        d.Add("ProgressIcon", pr, R((1, 1), (-34, -30), (64, 64)), Comps(Img(G + "ProgressBestBlue")));
        // The value is pinned by its right edge at −36 and the unit by its left edge at −30, so
        // the gap of 6 holds however many digits the value has.
        d.Add("KMVal", pr, R((0.5, 1), (-36, -72), (200, 40), (1, 0.5)), Comps(Txt("0", 30, White, "MiddleRight")));
        d.Add("KMUnit", pr, R((0.5, 1), (-30, -72), (200, 40), (0, 0.5)), Comps(Txt("KM / best", 26, Soft, "MiddleLeft", bold: false)));
        d.Note("The big count text: start countdown, mission banner and last seconds.");
        d.Add("TimeCount", cv, R((0.5, 0.5), (0, 180), (680, 200)), Comps(Txt("", 120, Yellow)));
        d.Add("SpeedUpImg", cv, R((0.5, 0.5), (0, 180), (520, 140)), Comps(Img("GameStart/UI/Sprites/StartBut")));
        d.Add("Label", cv + "/SpeedUpImg", Stretch(), Comps(Txt("FINAL BOOST!", 56, Ink)));
        d.Note("Speed, bottom left.");
        string sp = d.Add("SpeedPanel", cv, R((0, 0), (20, 24), (260, 96), (0, 0)), Comps(Img(C + "CoinBar")));
        d.Add("SpeedIcon", sp, R((0, 0.5), (46, 0), (70, 70)), Comps(Img(C + "Speedometer")));
        d.Add("SpeedVal", sp, Stretch((40, 10), (-100, -30)), Comps(Txt("0.00", 40, White, "MiddleLeft")));
        // Anchored to the bottom edge only, so 26 is the real height and the unit covers y 7 to 33
        // of the panel, under the number.
        d.Add("SpeedUnit", sp, Stretch((40, 20), (-100, 26), amax: (1, 0), pivot: (0.5, 0.5)), Comps(Txt("km/h", 22, Soft, "MiddleLeft", bold: false)));
        d.Note("The boost timer, bottom right, high enough for its label; it hides itself on its first frame.");
        string ni = d.Add("NitrogenIcon", cv, R((1, 0), (-24, 64), (120, 120), (1, 0)), Comps(Comp(typeof(UINitrogenIconView)), Img(C + "Nitrogen", "#FFFFFF55")));
        // The same sprite lies twice: the faint parent shows the whole shape, and this
        // full-strength copy covers it as far as its fill amount goes, turning counter-clockwise
        // from the top.
        d.Add("NitrogenUse", ni, Stretch(), Comps(Img(C + "Nitrogen", kind: Image.Type.Filled,
            more: new (string, JsonNode)[] { ("fillMethod", "Radial360"), ("fillOrigin", 2), ("fillClockwise", false) })));
        // Hangs 6 below the icon and is 34 high. With the icon's bottom at 64, that leaves 64 − 6
        // − 34 = 24 to the screen's edge.
        d.Add("Label", ni, R((0.5, 0), (0, -6), (150, 34), (0.5, 1)), Comps(Txt("BOOST", 26, Yellow)));
        d.Note("The first-run tutorial; it hides itself on its first frame and the HUD shows it a second later.");
        string fg = d.Add("UIFirstGame", cv, Stretch(), Comps(Comp(typeof(UIFirestGame))));
        d.Add("SpeedBorder", fg, R((0.5, 0), (0, 330), (580, 52)), Comps(Img(C + "LoadingBarBg")));
        // A sibling of SpeedBorder and not its child, so hiding the frame does not hide the fill.
        // It comes after the frame to be drawn over it, and starts empty.
        d.Add("SpeedContent", fg, R((0.5, 0), (0, 330), (560, 40)), Comps(Img(C + "LoadingBarFill", kind: Image.Type.Filled,
            more: new (string, JsonNode)[] { ("fillMethod", "Horizontal"), ("fillOrigin", 0), ("m_FillAmount", 0) })));
        // The label goes with the gauge's frame when the gauge is full.
        d.Add("GaugeLabel", fg + "/SpeedBorder", R((0.5, 0.5), (0, 54), (600, 44)), Comps(Txt("HOLD TO SPEED UP", 32, White)));
        Button(d, fg, "SpeedUpBut", R((0.5, 0), (0, 200), (480, 130)), "GameStart/UI/Sprites/StartBut", "TAP TO GO", Ink, 52);
        string slider = d.Add("GameFirstSlider", fg, R((0.5, 0.5), (0, -60), (300, 110)), Comps(Img(color: "#00000000")));
        // The arrow sprite is used for both sides; a scale of −1 on x mirrors it here.
        d.Add("ArrowLeft", slider, R((0, 0.5), (60, 0), (96, 96)), Comps(Img(C + "Arrow")), scale: Vec(-1, 1, 1));
        d.Add("ArrowRight", slider, R((1, 0.5), (-60, 0), (96, 96)), Comps(Img(C + "Arrow")));
        d.Add("TipText", fg, R((0.5, 0.5), (0, 40), (640, 80)), Comps(Txt("", 50, Yellow)));
    }
}
