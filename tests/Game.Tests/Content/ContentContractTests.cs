/*
 * Checks scenes, templates, sprites, clips and table entries against the lookups written down
 * here, so that a renamed or moved object fails a test that names the file and the object.
 * SceneRows and TemplateRows yield Row records, AllRows caches them by key, and the row theory
 * resolves a key to a start object, then a target, then its components, tag and active state. The
 * other tests cover resource paths, names read from the tables, and shapes that are walked rather
 * than named, such as way points and exhausts. Helpers mostly add text to a problems list instead
 * of asserting, so one failure can report several mismatches.
 */
using System.Reflection;
using NitroLane.Engine;

namespace NitroLane.Tests.Content;

/// <summary>
/// The names, tags, components and start states the game code looks up in its scenes and templates are there.
/// Each row is one lookup: the file, the object the code starts from, the name it asks for, what it expects.
/// </summary>
public sealed class ContentContractTests : IClassFixture<ContentWorld>
{
    /// <summary>
    /// xunit builds a new instance of this class for each case but hands them the same fixture, so
    /// loaded content is shared between cases and a test must not change it.
    /// </summary>
    readonly ContentWorld m_Content;

    public ContentContractTests(ContentWorld content) => m_Content = content;

    /// <summary>
    /// One lookup. <see cref="File"/> is a scene name ("GameRun.scene") or a template resource path.
    /// <see cref="Under"/> is the starting object: "" = the scene's roots / the template root; otherwise "/"-separated
    /// steps, the first a root name (scenes) or "tag:X" (the object tagged X), each later one a descendant by name.
    /// <see cref="Name"/>: "" = that object itself; "tag:X" = the descendant tagged X; otherwise a descendant by exact
    /// name, unique, inactive ones included (as BaseOption.FindChild), or the direct child when <see cref="Direct"/>.
    /// <see cref="Components"/>: type names (a base class counts).
    /// <see cref="Active"/>: true = active in the layout (it and its ancestors), false = starts inactive.
    /// </summary>
    public sealed record Row(string File, string Under, string Name, string Components = "", string Tag = null, bool? Active = null, bool Direct = false)
    {
        /// <summary>
        /// Serves as both the theory argument and the dictionary key. It leaves out Components,
        /// Tag, Active and Direct, so two rows for the same object must agree on those or AllRows
        /// throws. File "GameInit.scene" with an empty Under and Name "GameInitMgr" gives
        /// "GameInit.scene | GameInitMgr".
        /// </summary>
        public string Key => $"{File} | {(Under.Length == 0 ? "" : Under + " » ")}{(Name.Length == 0 ? "(itself)" : Name)}";
    }

    /// <summary>
    /// Doubles as the marker that tells the two kinds of file apart: Check and FileLabel treat a
    /// File ending in this suffix as a scene and anything else as a template path.
    /// </summary>
    const string Scene = ".scene";

    // ---- the tables ----

    static IEnumerable<Row> SceneRows()
    {
        // Start-up: the first scene's manager sends the player on.
        yield return new("GameInit" + Scene, "", "GameInitMgr", "GameInitMgr");

        // Loading scene: the switcher and the loading controller.
        const string L = "GameLoading" + Scene;
        // With an empty Under in a scene, the name is searched among the root objects only, so
        // this row also demands that the canvas is a root. The GameTags constant is compared with
        // the object's name here, as it has no "tag:" prefix.
        yield return new(L, "", GameTags.GameLoadingCanvas, "Canvas", Active: true);
        yield return new(L, GameTags.GameLoadingCanvas, "Loader", "Image");
        // The start is given as a path, so "Logo" has to sit somewhere below "Loader". A "Logo"
        // elsewhere on the canvas would not satisfy the row.
        yield return new(L, GameTags.GameLoadingCanvas + "/Loader", "Logo", "Image");
        yield return new(L, GameTags.GameLoadingCanvas, "TimeText", "Text");
        yield return new(L, GameTags.GameLoadingCanvas, "Slider", "Slider");
        yield return new(L, "", GameTags.LoadingCtrls, Active: true);
        yield return new(L, GameTags.LoadingCtrls, "UIGameLoadingCtrl", "UILoadingCtrl");
        yield return new(L, "", "GameLoadingMgr", "GameLoadingMgr");

        // Start scene: manager, controllers, start screen.
        const string S = "GameStart" + Scene;
        yield return new(S, "", "GameStartMgr", "GameStartMgr");
        yield return new(S, "", GameTags.GameStartCtrls, Active: true);
        yield return new(S, GameTags.GameStartCtrls, "UICtrl", "UIGameStartCtrl");
        yield return new(S, GameTags.GameStartCtrls, "GameStartCameraCtrl", "GameStartCameraCtrl");
        yield return new(S, GameTags.GameStartCtrls, "GameStartEnvCtrl", "GameStartEnvCtrl");
        yield return new(S, "", GameTags.GameStartCanvas, "Canvas", Active: true);
        // The loop variable becomes part of the key, so each button is a separate test case and a
        // missing one does not hide the others.
        foreach (var but in new[] { "SignBut", "TaskBut", "SettingBut" })
            yield return new(S, GameTags.GameStartCanvas, but, "Button");
        yield return new(S, GameTags.GameStartCanvas, "CoinText", "Text");
        yield return new(S, GameTags.GameStartCanvas, "BottomButs");
        foreach (var but in new[] { "TapStartGameBut", "CategoryBut", "ShopBut", "ManualBut" })
            yield return new(S, GameTags.GameStartCanvas + "/BottomButs", but, "Button");
        yield return new(S, GameTags.GameStartCanvas + "/BottomButs/ManualBut", "NewPropIcon");
        yield return new(S, GameTags.GameStartCanvas + "/BottomButs/CategoryBut", "UpLevelIcon");

        // Run scene: manager, controllers, HUD, window canvas, first road piece and plane.
        const string R = "GameRun" + Scene;
        yield return new(R, "", "GameRunMgr", "GameRunMgr");
        yield return new(R, "", GameTags.GameRunCtrls, Active: true);
        yield return new(R, GameTags.GameRunCtrls, "UICtrl", "UIGameRunCtrl");
        yield return new(R, GameTags.GameRunCtrls, "PlayerCtrl", "PlayerCtrl");
        // The three names are checked one by one against the same object, so components split over
        // several children would fail.
        yield return new(R, GameTags.GameRunCtrls, "RoadChangeCtrl", "RoadChangeCtrl,RoadChangeAction,PlaneChangeAction");
        yield return new(R, GameTags.GameRunCtrls, "GameRunCameraCtrl", "CameraCtrl");
        yield return new(R, "", GameTags.GameRunCanvas, "Canvas", Active: true);
        yield return new(R, "", GameTags.GameRunEffectCanvas, "Canvas", Active: true);
        const string H = GameTags.GameRunCanvas;
        yield return new(R, H, "CoinText", "Text");
        yield return new(R, H, "SpeedVal", "Text");
        yield return new(R, H, "TimeCount", "Text", Active: true);
        yield return new(R, H, "RemainTimeText", "Text");
        yield return new(R, H, "Progress", "UIProgressView");
        yield return new(R, H, "NitrogenIcon", "UINitrogenIconView", Active: true);
        yield return new(R, H, "UIFirstGame", "UIFirestGame", Active: true);
        yield return new(R, H, "SpeedUpImg", "Image");
        yield return new(R, H + "/Progress", "ProgressIcon", "Image");
        yield return new(R, H + "/Progress", "Slider", "Slider");
        yield return new(R, H + "/Progress", "KMVal", "Text");
        yield return new(R, H + "/Progress", "KMUnit", "Text");
        yield return new(R, H + "/Progress", "Fill", "Image");
        yield return new(R, H + "/Progress", "Handle", "Image");
        // False looks at the object's own flag only. An inactive parent does not make up for an
        // "Effect" that is itself active.
        yield return new(R, H + "/Progress", "Effect", "Image", Active: false);
        yield return new(R, H + "/NitrogenIcon", "NitrogenUse", "Image");
        yield return new(R, H + "/UIFirstGame", "SpeedContent", "Image");
        yield return new(R, H + "/UIFirstGame", "SpeedBorder", "Image");
        yield return new(R, H + "/UIFirstGame", "GameFirstSlider", "Image");
        yield return new(R, H + "/UIFirstGame", "SpeedUpBut", "Button");
        yield return new(R, H + "/UIFirstGame", "TipText", "Text");
        // A "tag:" name with an empty Under searches the whole scene, roots and descendants, and
        // must match exactly one object. A second object with this tag fails the row.
        yield return new(R, "", "tag:" + GameTags.InitRoadTag, "RoadBehaviour", Active: true);
        yield return new(R, "", "tag:" + GameTags.InitPlaneTag, "PlaneBehaviour", Active: true);
        // The first road piece in the scene has to meet the same rows as the pooled templates, so
        // the row set is shared and only the file and the starting point differ.
        foreach (var row in RoadPieceRows(R, "tag:" + GameTags.InitRoadTag)) yield return row;
        foreach (var row in PlanePieceRows(R, "tag:" + GameTags.InitPlaneTag)) yield return row;

        // The garage: canvas, stand, list, panels, controllers and manager.
        const string G = "Category" + Scene, GC = "GarageCanvas";
        yield return new(G, "", GameTags.GameGarageCtrls, Active: true);
        yield return new(G, GameTags.GameGarageCtrls, "UICtrl", "UIGarageCtrl");
        yield return new(G, "", "CategoryMgr", "CategoryMgr");
        yield return new(G, GC, "MyCarCameraZone", "UIMyCarCameraZone");
        yield return new(G, GC + "/CoinObj", "CoinText", "Text");
        yield return new(G, GC, "MyCarList", "UIMyCarView");
        yield return new(G, GC, "MyCarProperty", "UIMyCarProperty");
        foreach (var but in new[] { "ShopBut", "ManualBut" }) yield return new(G, GC, but, "Button");
        // True covers the parents too: the icon, "ManualBut" and the canvas above them must all
        // start active.
        yield return new(G, GC + "/ManualBut", "NewPropIcon", Active: true);
        yield return new(G, GC + "/MyCarList", "Slider", "Slider");
        yield return new(G, GC + "/MyCarList", "Scroll View", "UICustomScrollView");
        yield return new(G, GC + "/MyCarList/Scroll View", "Content", "HorizontalLayoutGroup");
        yield return new(G, "", "CarSpawnZone", Active: true);
        yield return new(G, "CarSpawnZone", "CarSpawnPos");
        yield return new(G, "", "GarageCamera", "Camera", Tag: "MainCamera", Active: true);
        yield return new(G, GC + "/MyCarCameraZone", "PerformanceTitle");
        yield return new(G, GC + "/MyCarCameraZone/PerformanceTitle", "PerformanceVal", "Text");
        yield return new(G, GC + "/MyCarCameraZone/PerformanceTitle", "RankObj", "Image");
        foreach (var name in new[] { "Text", "Name" }) yield return new(G, GC + "/MyCarCameraZone/PerformanceTitle/RankObj", name, "Text");
        yield return new(G, GC + "/MyCarCameraZone/PerformanceTitle/RankObj", "CTypeIcon", "RectTransform");
        // The stem is the prefix of the child names, which the panel name alone does not give. For
        // "AccelerateProperty" the stem "Accelerate" yields "AccelerateVal", "AccelerateLevel",
        // "AccelerateLabel" and "AccelerateZone", with the coin text looked up under
        // "GarageCanvas/MyCarProperty/AccelerateProperty/AccelerateZone".
        foreach (var (panel, type, stem) in new[]
                 {
                     ("SpeedProperty", "UIMyCarSpeedProperty", "Speed"), ("AccelerateProperty", "UIMyCarAccelerateProperty", "Accelerate"),
                     ("GoldPlusProperty", "UIGoldPlusProperty", "GoldPlus"),
                 })
        {
            string at = GC + "/MyCarProperty";
            yield return new(G, at, panel, "Button," + type);
            foreach (var text in new[] { "Val", "Level", "Label" }) yield return new(G, at + "/" + panel, stem + text, "Text");
            yield return new(G, at + "/" + panel, stem + "Zone", "Image");
            yield return new(G, at + "/" + panel + "/" + stem + "Zone", "CoinVal", "Text");
            yield return new(G, at + "/" + panel + "/" + stem + "Zone", "UpLevelIcon");
            // The three panels and "MyCarList" each hold a child called "Slider", so the start
            // must go down to the panel. From the canvas the name would match several objects and
            // fail as ambiguous.
            yield return new(G, at + "/" + panel, "Slider", "Slider");
        }

        // Shop, and the stand-in manual screen: an exit button under their canvas (the garage's is there too).
        yield return new("Shop" + Scene, "", "ShopMgr", "ShopMgr");
        // The file name and the canvas name are paired by hand because they do not follow one
        // pattern: the "Category" scene has "GarageCanvas", while "Manual" has "ManualCanvas".
        foreach (var (file, canvas) in new[] { ("Shop", GameTags.ShopCanvas), ("Category", "GarageCanvas"), ("Manual", "ManualCanvas") })
        {
            yield return new(file + Scene, "", canvas, "Canvas", Active: true);
            yield return new(file + Scene, canvas, "ExitBut", "Button");
        }
    }

    /// <summary>What the road chain reads from a piece (template or the scene's first piece).</summary>
    static IEnumerable<Row> RoadPieceRows(string file, string root)
    {
        // The empty name means the starting object itself. A scene caller therefore passes a
        // "tag:" step as root, because an empty Under in a scene stands for the set of roots and
        // not for one object.
        yield return new(file, root, "", "RoadBehaviour,RoadWayPointsAction,RoadItemZonesAction,RoadSpawnAction");
        yield return new(file, root, "NextRoadPos");
        // Direct makes depth matter: a "Points" object one level further down is reported together
        // with the path where it was found.
        yield return new(file, root, "Points", Direct: true);
        yield return new(file, root, "ItemZones");
    }

    /// <summary>
    /// Called with a "tag:" root for the scene's first plane and with an empty root for the
    /// template, so both are held to the same component list.
    /// </summary>
    static IEnumerable<Row> PlanePieceRows(string file, string root)
    {
        yield return new(file, root, "", "PlaneBehaviour,PlaneEnvZoneAction,PlaneSpawnAction,BoxCollider,MeshRenderer");
        yield return new(file, root, "EnvZones");
    }

    /// <summary>
    /// Part of these rows is fixed and part is built from the tables, so a new road, car or item in
    /// a table brings its own cases without an edit here.
    /// </summary>
    static IEnumerable<Row> TemplateRows()
    {
        // The start scene's survivors.
        yield return new(GameTags.PlayerCar, "", "", "PlayerBehaviour,PlayerMoveAction,CharacterController", Tag: GameTags.PlayerTag);
        foreach (var name in new[] { "Mesh", "LooKPos", "LookLeft", "LookRight" })
            yield return new(GameTags.PlayerCar, "", name);
        yield return new(GameTags.GameStartEnv, "", "PlayerSpawnPos");
        // The row names no component and no child. It only checks that the root of the camera
        // template carries the tag the camera code searches by.
        yield return new(GameTags.GameStartCameraParent, "", "", Tag: CameraCtrl.CameraRigTag);
        yield return new(GameTags.GameStartCameraParent, "", "tag:MainCamera", "Camera,CameraBrain,MotionBlur");
        yield return new(GameTags.GameStartCameraParent, "", "CM vcam1", "VirtualCamera");
        yield return new(GameTags.GameStartCameraParent, "", "CM vcam2", "VirtualCamera");
        yield return new(GameTags.GameStartCameraParent, "", CameraCtrl.RunCameraName, "VirtualCamera");
        // Nothing switches the finish cameras off before the finish, so they must start off.
        yield return new(GameTags.GameStartCameraParent, "", CameraCtrl.FinishCameraName, "VirtualCamera", Active: false);
        yield return new(GameTags.GameStartCameraParent, "", CameraCtrl.CloseUpCameraName, "VirtualCamera", Active: false);

        // Windows: the base's children, then each window's own.
        foreach (var (path, type, closeBut) in new[]
                 {
                     (GameTags.UISettingWindow, "UISettingWindow", true), (GameTags.UISignWindow, "UISignWindow", true),
                     (GameTags.UITaskWindow, "UITaskWindow", true), (GameTags.UIComingWindow, "UIComingWindow", true),
                     (GameTags.UICompleteWindow, "UIGameRunCompleteWindow", false), (GameTags.UIFailWindow, "UIFailWindow", false),
                     (GameTags.UITipWindow, "UITipWindow", false),
                 })
        {
            // IsA accepts base classes, so one component that derives from UIWindowBase can
            // satisfy both names at once.
            yield return new(path, "", "", "UIWindowBase," + type);
            yield return new(path, "", "Background", "Image");
            yield return new(path, "", "ScaleContent", Direct: true);
            // Only the windows marked true in the table above get this row. A false entry does not
            // check that the button is absent.
            if (closeBut) yield return new(path, "", "CloseBut", "Button");
        }
        foreach (var name in new[] { "SoundIcon", "ShockIcon" }) yield return new(GameTags.UISettingWindow, "", name, "Image");
        foreach (var name in new[] { "SoundBut", "ShockBut" }) yield return new(GameTags.UISettingWindow, "", name, "Image,Button");

        foreach (var window in new[] { GameTags.UICompleteWindow, GameTags.UIFailWindow })
        {
            yield return new(window, "", "TotalGoldItem");
            // Starts at "TotalGoldItem" and not at the window root, so the coin text must stay
            // below that item when the layout is rearranged.
            yield return new(window, "TotalGoldItem", "UserTimeCoinVal", "Text");
            foreach (var name in new[] { "DistanceVal", "DistanceCoinVal", "AddGoldVal", "AddGoldCoinVal" })
                yield return new(window, "", name, "Text");
            yield return new(window, "", "VideoBut", "Button");
            yield return new(window, "", "StatusText", "Button");
        }
        foreach (var name in new[] { "GiftSprite", "Bg" }) yield return new(GameTags.UICompleteWindow, "", name, "Image");
        foreach (var name in new[] { "GiftName", "GiftCount" }) yield return new(GameTags.UICompleteWindow, "", name, "Text");
        yield return new(GameTags.UICompleteWindow, "", "NewIcon");
        foreach (var name in new[] { "AwardBut", "InsertAdBut" }) yield return new(GameTags.UIFailWindow, "", name, "Button");
        yield return new(GameTags.UIFailWindow, "", "CountTime", "Text");
        foreach (var name in new[] { "Head", "SummyItems", "GiftContent" }) yield return new(GameTags.UIFailWindow, "", name);

        // The prop card that flies in before the result.
        yield return new(GameTags.UIPropBounceWindow, "", "", "UIBouncePropWindow,Image");
        foreach (var name in new[] { "PropIcon", "PropNewIcon" }) yield return new(GameTags.UIPropBounceWindow, "", name, "Image");
        foreach (var name in new[] { "PropIdVal", "PropCountVal", "PropName" }) yield return new(GameTags.UIPropBounceWindow, "", name, "Text");

        // Effects and the prop box.
        yield return new(GameTags.HitEffect, "", "", "EffectCtrl");
        yield return new(GameTags.BombEffect, "", "", "EffectCtrl");
        yield return new(GameTags.BounceEffect, "", "BounceUIPos");

        // The message panel.
        yield return new(GameTags.MessagePanelPath, "", "Text", "Text");

        // The not-enough-coins window.
        yield return new(GameTags.UITipWindow, "ScaleContent", "Text", "Text");
        foreach (var name in new[] { "GetCoinBut", "DoneButton" }) yield return new(GameTags.UITipWindow, "", name, "Button");

        // A car list entry of the garage and the manual; it starts locked.
        yield return new(GameTags.CarItemPath, "", "", "Button,MyCarListItem");
        foreach (var name in new[] { "LevelVal", "CarDes" }) yield return new(GameTags.CarItemPath, "", name, "Text");
        foreach (var name in new[] { "Bg", "LockOn", "CarAvatar" }) yield return new(GameTags.CarItemPath, "", name, "Image");

        // Ground plane.
        foreach (var row in PlanePieceRows(GameTags.PlaneModelPath, "")) yield return row;

        // Road pieces, car bodies, pickups and obstacles: the ones the tables name.
        var data = Tables();
        // Several roads may use the same piece, and Distinct keeps the rows from being produced
        // once per road.
        foreach (var road in data.GetRoads().Select(r => r.RoadName).Distinct())
            foreach (var row in RoadPieceRows(GameTags.RoadModelPath + road, "")) yield return row;
        foreach (var car in data.GetCarDatas().Select(c => c.MeshName).Distinct())
            yield return new(GameTags.CarModelPath + car, "", "", "MeshRenderer,Collider");
        foreach (var item in data.ItemModel.GetList())
        {
            // An obstacle yields two rows, one for the ObstacleCtrl on its root and one for a
            // "Mesh" object below.
            if (item.IsObstacle > 0) yield return new(GameTags.ObstacleModelPath + item.ItemName, "", "", "ObstacleCtrl");
            // The else belongs to this if, so a pickup yields a single row: a "MeshObj" that
            // carries a collider, under the pickup folder instead of the obstacle folder.
            if (item.IsObstacle > 0) yield return new(GameTags.ObstacleModelPath + item.ItemName, "", "Mesh");
            else yield return new(GameTags.BounceItemModelPath + item.ItemName, "", "MeshObj", "Collider");
        }
    }

    /// <summary>
    /// Static because the members that feed the theories are static and run before a test instance
    /// or its fixture exists.
    /// </summary>
    static LocalDataMgr s_Tables;

    /// <summary>
    /// The tables are read from the repository's StreamingAssets on the first call and reused after
    /// that, so the row builders, case lists and tests all see the same data.
    /// </summary>
    static LocalDataMgr Tables() => s_Tables ??= new LocalDataMgr(Path.Combine(ContentWorld.RepoAssets(), "StreamingAssets"));

    /// <summary>
    /// Stays null until the whole set has been built without a conflict, so a failed build is tried
    /// again, and throws again, on the next call.
    /// </summary>
    static Dictionary<string, Row> s_Rows;

    static Dictionary<string, Row> AllRows()
    {
        if (s_Rows != null) return s_Rows;
        var rows = new Dictionary<string, Row>(StringComparer.Ordinal);
        // TryAdd returns false for a key already present, and record equality then compares all
        // the properties. An exact repeat is dropped quietly, for instance when two items in the
        // table share a name, while a row that differs in Components, Tag, Active or Direct stops
        // the run instead of being lost.
        foreach (var row in SceneRows().Concat(TemplateRows()))
            if (!rows.TryAdd(row.Key, row) && rows[row.Key] != row)
                throw new InvalidOperationException("two different rows under one key: " + row.Key);
        return s_Rows = rows;
    }

    /// <summary>
    /// Only the key string goes to the test. It makes a readable case name, and
    /// Lookup_FindsWhatTheCodeExpects fetches the full row by it from AllRows.
    /// </summary>
    public static IEnumerable<object[]> RowKeys() => AllRows().Keys.Select(k => new object[] { k });

    // ---- the row check ----

    [Theory]
    [MemberData(nameof(RowKeys))]
    public void Lookup_FindsWhatTheCodeExpects(string key)
    {
        var row = AllRows()[key];
        var problems = Check(row);
        // Asserts once, after Check has gathered what it could, so a wrong tag and a missing
        // component on one object appear in the same message.
        Assert.True(problems.Count == 0, $"{FileLabel(row)}: {ObjectLabel(row)}: {string.Join("; ", problems)}");
    }

    /// <summary>
    /// Turns the row's file into a path a maintainer can open: "GameRun.scene" becomes
    /// "Scenes/GameRun.scene", while a template path gets the "Resources/" prefix and the template
    /// extension that the row leaves out.
    /// </summary>
    static string FileLabel(Row row) => row.File.EndsWith(Scene, StringComparison.Ordinal)
        ? "Scenes/" + row.File
        : "Resources/" + row.File + TemplateDocument.TemplateExtension;

    /// <summary>
    /// Writes " » " for a descendant at some depth and "/" for a direct child. Under "ScaleContent"
    /// with Name "Text" reads "ScaleContent » Text".
    /// </summary>
    static string ObjectLabel(Row row) => row.Under.Length == 0
        ? (row.Name.Length == 0 ? "(root)" : row.Name)
        : row.Under + (row.Name.Length == 0 ? "" : (row.Direct ? "/" : " » ") + row.Name);

    /// <summary>
    /// Returns an empty list when the row holds. A missing file, start or target ends the check
    /// early, since the later questions need an object to look at; from then on problems add up.
    /// </summary>
    List<string> Check(Row row)
    {
        var problems = new List<string>();
        IReadOnlyList<GameObject> roots;
        if (row.File.EndsWith(Scene, StringComparison.Ordinal))
        {
            // The fixture takes the bare scene name, so the suffix is cut off: "GameRun.scene"
            // becomes "GameRun". The error text it returns is passed on in the message.
            var (scene, error) = m_Content.Scene(row.File[..^Scene.Length]);
            if (scene == null) return new List<string> { "scene missing: " + error };
            roots = scene.Roots;
        }
        else
        {
            var template = m_Content.Template(row.File);
            if (template == null) return new List<string> { "template missing" };
            // A template has one root. Wrapping it in an array lets the same resolving code serve
            // scenes and templates.
            roots = new[] { template };
        }

        bool isTemplate = !row.File.EndsWith(Scene, StringComparison.Ordinal);
        GameObject start = ResolveUnder(roots, row.Under, isTemplate, problems);
        // A null start is valid in one case only: a scene row with an empty Under, whose name is
        // then searched among the roots. Otherwise null means that ResolveUnder failed and has
        // already recorded why.
        if (start == null && (row.Under.Length > 0 || isTemplate)) return problems;

        GameObject target = ResolveName(roots, start, row, problems);
        // ResolveName records its own reason before it returns null, so nothing is added here.
        if (target == null) return problems;

        // An empty Components string splits into no entries and checks nothing. The message lists
        // the components that are there, which helps to tell a renamed class from a removed one.
        foreach (var type in row.Components.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (!target.GetComponents<Component>().Any(c => IsA(c.GetType(), type)))
                problems.Add($"no {type} component (has: {string.Join(", ", target.GetComponents<Component>().Select(c => c.GetType().Name))})");
        if (row.Tag != null && target.tag != row.Tag) problems.Add($"tag is \"{target.tag}\", the code looks for \"{row.Tag}\"");
        // Active is nullable, so null skips both this test and the next. Comparing with false and
        // true keeps "not stated" apart from "must be inactive".
        if (row.Active == false && target.activeSelf) problems.Add("starts active; the code expects it to start inactive");
        if (row.Active == true)
        {
            // Walks from the target up to its root, because an object with its own flag on is
            // still inactive under an inactive parent. It stops at the nearest inactive object, so
            // one cause gives one message.
            for (var t = target.transform; t != null; t = t.parent)
                if (!t.gameObject.activeSelf)
                {
                    problems.Add(t == target.transform ? "starts inactive; the code finds it among active objects"
                        : $"its parent \"{t.gameObject.name}\" starts inactive; the code needs it active");
                    break;
                }
        }
        return problems;
    }

    // ---- resource paths ----

    /// <summary>The public string constants of GameTags that are resource paths ("/" inside, no spaces).</summary>
    public static IEnumerable<object[]> GameTagsPaths() =>
        typeof(GameTags).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (f.Name, value: (string)f.GetRawConstantValue()))
            .Where(f => f.value.Contains('/') && !f.value.Contains(' '))
            .OrderBy(f => f.Name, StringComparer.Ordinal)
            .Select(f => new object[] { f.Name, f.value });

    /// <summary>
    /// Covers the constants that GameTagsPaths selects by reflection, so a new path constant in
    /// GameTags is tested without being listed here. The field name is passed along only for the
    /// message.
    /// </summary>
    [Theory]
    [MemberData(nameof(GameTagsPaths))]
    public void GameTagsPath_ResolvesToAResource(string field, string path)
    {
        if (path.EndsWith('/'))
        {
            // A folder the code completes with a name: it must hold resources of some kind.
            m_Content.W.MakeCurrent();
            string folder = path.TrimEnd('/');
            // LoadAll takes no world argument, which is why the fixture's world is made current
            // first. The three kinds are summed because the constant does not say what its folder
            // holds, and one asset of one kind is enough.
            int count = Resources.LoadAll<GameObject>(folder).Length + Resources.LoadAll<Sprite>(folder).Length
                        + Resources.LoadAll<AudioClip>(folder).Length;
            Assert.True(count > 0, $"GameTags.{field} = \"{path}\": no template, sprite or clip in that folder");
            return;
        }
        // Accepts a template, a sprite or a clip, since the constant's kind is unknown here.
        // PathTheCodeLoads_IsAResourceOfThatKind is stricter for the paths whose kind is written
        // down.
        bool found = m_Content.Template(path) != null || m_Content.Load<Sprite>(path) != null || m_Content.Load<AudioClip>(path) != null;
        Assert.True(found, $"GameTags.{field} = \"{path}\": no template, sprite or clip at that resource path");
    }

    /// <summary>Paths the code builds from a folder constant and a name constant, with the kind it loads.</summary>
    public static TheoryData<string, string> BuiltPaths()
    {
        // Starts from the fixed list and adds the clips found by reflection. In the rows of
        // GameTagsPaths index 0 is the field name and index 1 the path, and Distinct drops
        // constants that share a path.
        var data = BuiltTemplateAndSpritePaths();
        // Every sound constant is played by path through the effect or music player.
        foreach (var path in GameTagsPaths().Select(r => (string)r[1]).Where(p => p.StartsWith("Audio/", StringComparison.Ordinal)).Distinct())
            data.Add("clip", path);
        return data;
    }

    /// <summary>
    /// Pairs of kind and path, with the kind spelled as the switch in the test expects it. Paths
    /// joined from two constants or completed with a literal belong here because GameTagsPaths sees
    /// single constants only, so it cannot tell whether the joined path exists.
    /// </summary>
    static TheoryData<string, string> BuiltTemplateAndSpritePaths() => new()
    {
        { "sprite", GameTags.GameRunSprite + GameTags.GameRunSliderBgYellow },
        { "sprite", GameTags.GameRunSprite + GameTags.GameRunCarIconYellow },
        { "sprite", GameTags.GameRunSprite + GameTags.GameRunSliderPointYellow },
        { "sprite", GameTags.ManualSprite + GameTags.ManualPropABg },
        { "sprite", GameTags.ManualSprite + GameTags.ManualPropBBg },
        { "sprite", GameTags.ManualSprite + GameTags.ManualPropCBg },
        { "sprite", GameTags.ManualSprite + GameTags.ManualPropDBg },
        { "sprite", GameTags.SoundButEnableSprite }, { "sprite", GameTags.SoundButUnEnableSprite },
        { "sprite", GameTags.SoundIconEnableSprite }, { "sprite", GameTags.SoundIconDisableSprite },
        { "sprite", GameTags.ShockIconEnableSprite }, { "sprite", GameTags.ShockIconDisableSprite },
        { "template", GameTags.PlaneModelPath }, { "template", GameTags.EnvTree1 }, { "template", GameTags.EnvTree2 },
        { "template", GameTags.EnvRock1 }, { "template", GameTags.EnvFlower1 }, { "template", GameTags.EnvBush1 },
        { "template", GameTags.HitEffect }, { "template", GameTags.BombEffect }, { "template", GameTags.BounceEffect },
        { "template", GameTags.UIPropBounceWindow }, { "template", GameTags.UICompleteWindow }, { "template", GameTags.UIFailWindow },
        { "template", GameTags.UISettingWindow }, { "template", GameTags.UISignWindow }, { "template", GameTags.UITaskWindow },
        { "template", GameTags.UIComingWindow }, { "template", GameTags.GameStartEnv }, { "template", GameTags.GameStartCameraParent },
        { "template", GameTags.PlayerCar }, { "template", GameTags.MessagePanelPath }, { "template", GameTags.CarItemPath },
        { "template", GameTags.UITipWindow },
        { "sprite", GameTags.CategorySprite + "CategoryPropertyUp" }, { "sprite", GameTags.CategorySprite + "CategoryPropertyUpGrey" },
        { "sprite", GameTags.CategorySprite + "CategoryCarATypeBg" }, { "sprite", GameTags.CategorySprite + "CategoryCarBTypeBg" },
        { "sprite", GameTags.CategorySprite + "CategoryCarCTypeBg" }, { "sprite", GameTags.CategorySprite + "CategoryCarSTypeBg" },
        { "sprite", GameTags.CategorySprite + "CategoryTitleRankA" }, { "sprite", GameTags.CategorySprite + "CategoryTitleRankB" },
        { "sprite", GameTags.CategorySprite + "CategoryTitleRankC" }, { "sprite", GameTags.CategorySprite + "CategoryTitleRankS" },
    };

    /// <summary>
    /// Asks for one given kind, so a sprite path that resolves only to a template or a clip fails
    /// here.
    /// </summary>
    [Theory]
    [MemberData(nameof(BuiltPaths))]
    public void PathTheCodeLoads_IsAResourceOfThatKind(string kind, string path)
    {
        // The last arm handles "template" and any other text, so a misspelled kind in the data
        // would be looked up as a template.
        object found = kind switch
        {
            "sprite" => m_Content.Load<Sprite>(path),
            "clip" => m_Content.Load<AudioClip>(path),
            _ => m_Content.Template(path),
        };
        // Used for the message only. Resource paths are loaded without an extension, and the
        // extension shows which file to look for on disk.
        string ext = kind switch { "sprite" => ".png", "clip" => ".wav", _ => TemplateDocument.TemplateExtension };
        Assert.True(found != null, $"Resources/{path}{ext}: no {kind} there");
    }

    /// <summary>Names in the shipped tables, completed as the code completes them, and the kind loaded.</summary>
    public static TheoryData<string, string> TableColumns() => new()
    {
        { "Car.MeshName", "template" }, { "Car.ShowSprite", "sprite" }, { "Car.LockSprite", "sprite" },
        { "Road.RoadName", "template" }, { "Item.ItemName", "template" }, { "Prop.PropSprite", "sprite" },
    };

    /// <summary>
    /// Returns a label for the table row and the path joined from folder and name, in the way the
    /// game code joins them. The column strings must match those in TableColumns; an unknown one
    /// throws. An item's folder depends on IsObstacle: above zero it is the obstacle folder,
    /// otherwise the pickup folder.
    /// </summary>
    static IEnumerable<(string row, string path)> TablePaths(string column)
    {
        var data = Tables();
        return column switch
        {
            "Car.MeshName" => data.GetCarDatas().Select(c => ($"car {c.Id}", GameTags.CarModelPath + c.MeshName)),
            "Car.ShowSprite" => data.GetCarDatas().Select(c => ($"car {c.Id}", "Cars/" + c.ShowSprite)),
            "Car.LockSprite" => data.GetCarDatas().Select(c => ($"car {c.Id}", "Cars/" + c.LockSprite)),
            "Road.RoadName" => data.GetRoads().Select(r => ($"road {r.Id}", GameTags.RoadModelPath + r.RoadName)),
            "Item.ItemName" => data.ItemModel.GetList().Select(i =>
                ($"item {i.Id}", (i.IsObstacle > 0 ? GameTags.ObstacleModelPath : GameTags.BounceItemModelPath) + i.ItemName)),
            "Prop.PropSprite" => data.PropModel.GetList().Select(p => ($"prop {p.Id}", GameTags.ManualSprite + p.PropSprite)),
            _ => throw new ArgumentException(column),
        };
    }

    [Theory]
    [MemberData(nameof(TableColumns))]
    public void NameInATable_ResolvesAsTheCodeBuildsIt(string column, string kind)
    {
        var paths = TablePaths(column).ToList();
        // An empty table would leave nothing missing and pass, so it is made to fail first.
        Assert.NotEmpty(paths);
        // The cast to object gives both arms of the conditional one type to compare with null.
        // Missing entries are collected, so one failure lists the broken rows of the whole column.
        var missing = paths.Where(p => (kind == "sprite" ? m_Content.Load<Sprite>(p.path) : (object)m_Content.Template(p.path)) == null)
            .Select(p => $"{p.row}: Resources/{p.path}{(kind == "sprite" ? ".png" : TemplateDocument.TemplateExtension)}").ToList();
        Assert.True(missing.Count == 0, $"{column}: no {kind} for\n" + string.Join("\n", missing));
    }

    // ---- structure the code walks rather than names ----

    /// <summary>Every road piece the tables name, and the run scene's first piece.</summary>
    public static IEnumerable<object[]> RoadPieces() =>
        Tables().GetRoads().Select(r => GameTags.RoadModelPath + r.RoadName).Distinct().Append("GameRun" + Scene + "#" + GameTags.InitRoadTag)
            .Select(p => new object[] { p });

    /// <summary>
    /// Reads two forms of key. Without "#" it is a template path. "GameRun.scene#X" has the "#" at
    /// index 13, so the part before it gives the scene "GameRun" and the part after it the tag "X".
    /// </summary>
    GameObject Piece(string key)
    {
        int hash = key.IndexOf('#');
        if (hash < 0) return m_Content.Template(key);
        var (scene, error) = m_Content.Scene(key[..hash].Replace(Scene, ""));
        // A scene that cannot be loaded fails here with the loader's own error, while a missing
        // piece is left to the caller.
        Assert.True(scene != null, error);
        var tagged = Collect(scene.Roots, g => g.tag == key[(hash + 1)..]);
        // None or several tagged objects give null, which the calling tests turn into a failure.
        return tagged.Count == 1 ? tagged[0] : null;
    }

    /// <summary>
    /// Takes the piece keys of RoadPieces and checks what the row theory cannot express: how many
    /// points and zones there are, and how the sensors are attached.
    /// </summary>
    [Theory]
    [MemberData(nameof(RoadPieces))]
    public void RoadPiece_HasPointsZonesAndTriggers(string piece)
    {
        var root = Piece(piece);
        Assert.True(root != null, PieceLabel(piece) + ": missing");
        var problems = new List<string>();

        // Way points: the active transforms under "Points", the holder itself skipped; a curve needs two.
        var points = BaseOption.FindChild(root, "Points");
        // InLayout includes the holder, and the filter drops it by name, so a control point must
        // not be called "Points" if it is to count. A holder with three active children gives four
        // transforms and a count of 3; an inactive holder gives 0.
        int pointCount = points == null ? 0 : InLayout<Transform>(points).Count(t => t.gameObject.name != "Points");
        if (pointCount < 2) problems.Add($"Points holds {pointCount} active control points, the chain needs at least 2");

        // Item zones: the active zones in hierarchy order, one per flag of the zone settings.
        var holder = BaseOption.FindChild(root, "ItemZones");
        var zones = holder == null ? new List<ItemZoneBehaviour>() : InLayout<ItemZoneBehaviour>(holder);
        // Takes the longest zone setting of all projects, because a piece may be used with any of
        // them. With settings of 3 and 5 flags the piece needs 5 active zones, and more than that
        // is accepted. Max throws when the project table is empty.
        int flags = Tables().ProjectModel.GetList().Max(p => Tables().GetZoneSettingsWithProjectId(p.Id).Length);
        if (zones.Count < flags) problems.Add($"ItemZones holds {zones.Count} active zones, the zone settings have {flags} flags");
        // Passing true counts inactive slots as well, so a zone fails only when it has no slot at
        // all.
        foreach (var zone in zones)
            if (zone.GetComponentsInChildren<RoadSpawnSlot>(true).Length == 0) problems.Add($"zone {zone.gameObject.name} has no slot");

        // The sensors ask their parent for the spawn action: direct children, trigger colliders.
        problems.AddRange(SensorProblems(root, typeof(RoadSpawnSensro)));
        problems.AddRange(SensorProblems(root, typeof(RoadDespawnSensor)));
        // Only pooled templates are tested here. A key with "#" is the scene's own first piece,
        // which must carry such a tag to be found.
        if (!piece.Contains('#') && (root.tag == GameTags.InitRoadTag || root.tag == GameTags.InitPlaneTag))
            problems.Add($"a pooled piece tagged \"{root.tag}\" would be taken for the scene's first piece");
        Assert.True(problems.Count == 0, $"{PieceLabel(piece)}: " + string.Join("; ", problems));
    }

    /// <summary>
    /// Uses the key forms that Piece reads: a plain template path, and a scene name with "#" and a
    /// tag.
    /// </summary>
    public static TheoryData<string> PlanePieces() => new() { GameTags.PlaneModelPath, "GameRun" + Scene + "#" + GameTags.InitPlaneTag };

    /// <summary>
    /// The plane counterpart of the road test. It asks for at least one active zone, not for a
    /// number taken from the tables.
    /// </summary>
    [Theory]
    [MemberData(nameof(PlanePieces))]
    public void PlanePiece_HasZonesWithPointsAndTriggers(string piece)
    {
        var root = Piece(piece);
        Assert.True(root != null, PieceLabel(piece) + ": missing");
        var problems = new List<string>();
        var holder = BaseOption.FindChild(root, "EnvZones");
        var zones = holder == null ? new List<PlaneZoneBehaviour>() : InLayout<PlaneZoneBehaviour>(holder);
        if (zones.Count == 0) problems.Add("EnvZones holds no active PlaneZoneBehaviour");
        // A point counts only as a direct child of its zone, and the match is case-sensitive on
        // part of the name: "Point1" and "SpawnPoint" pass, "point1" does not.
        foreach (var zone in zones)
            if (!zone.transform.children.Any(c => c.gameObject.name.Contains("Point")))
                problems.Add($"zone {zone.gameObject.name} has no direct child named \"…Point…\"");
        problems.AddRange(SensorProblems(root, typeof(PlaneSpawnSensor)));
        problems.AddRange(SensorProblems(root, typeof(PlaneDespawnSensor)));
        if (!piece.Contains('#') && (root.tag == GameTags.InitRoadTag || root.tag == GameTags.InitPlaneTag))
            problems.Add($"a pooled plane tagged \"{root.tag}\" would be taken for the scene's first plane");
        Assert.True(problems.Count == 0, $"{PieceLabel(piece)}: " + string.Join("; ", problems));
    }

    /// <summary>
    /// The components T that would be active once the piece is placed: pre-order, inactive subtrees skipped. Read off
    /// the layout, since a template prototype itself never counts as active.
    /// </summary>
    static List<T> InLayout<T>(GameObject holder) where T : class
    {
        var found = new List<T>();
        void Walk(Transform t)
        {
            // Leaving before the children are visited is what skips a whole inactive subtree. It
            // applies to the holder too, so an inactive holder gives an empty list.
            if (!t.gameObject.activeSelf) return;
            // Adds an object's own components before those of its children, and children go by
            // index, so the list follows the hierarchy from top to bottom.
            found.AddRange(t.gameObject.GetComponents<T>());
            for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i));
        }
        Walk(holder.transform);
        return found;
    }

    /// <summary>
    /// Turns a key back into a readable place: "GameRun.scene#X" becomes "Scenes/GameRun.scene
    /// (tagged X)", and a template path gets its folder and extension.
    /// </summary>
    static string PieceLabel(string piece) => piece.Contains('#')
        ? "Scenes/" + piece.Replace("#", " (tagged ") + ")"
        : "Resources/" + piece + TemplateDocument.TemplateExtension;

    /// <summary>
    /// An iterator, so the checks run when the caller's AddRange reads it. The sensor is passed as
    /// a Type so that the road and plane tests can share the code.
    /// </summary>
    static IEnumerable<string> SensorProblems(GameObject root, Type sensor)
    {
        // Collect also visits inactive objects, so a sensor that is switched off still counts as
        // present and still has to be attached correctly.
        var holders = Collect(new[] { root }, g => g.GetComponent(sensor) != null);
        if (holders.Count == 0) { yield return "no " + sensor.Name; yield break; }
        foreach (var h in holders)
        {
            // A sensor on the piece's root is reported too, since the root is not its own child.
            if (h.transform.parent != root.transform) yield return $"{sensor.Name} on {PathOf(h)} is not a direct child of the piece";
            // One trigger among the object's colliders is enough, and a solid collider beside it
            // is allowed.
            if (!h.GetComponents<Collider>().Any(c => c.isTrigger)) yield return $"{sensor.Name} on {PathOf(h)} has no trigger collider";
        }
    }

    /// <summary>Every pickup and obstacle the item table names.</summary>
    public static IEnumerable<object[]> ItemTemplates() => Tables().ItemModel.GetList()
        .Select(i => new object[] { (i.IsObstacle > 0 ? GameTags.ObstacleModelPath : GameTags.BounceItemModelPath) + i.ItemName, i.IsObstacle > 0 });

    /// <summary>
    /// Follows the path from a hit to its handler: the collider's tag decides which component is
    /// wanted and how many levels up it must sit. The flag from the item table says which group of
    /// tags is allowed.
    /// </summary>
    [Theory]
    [MemberData(nameof(ItemTemplates))]
    public void ItemCollider_SitsWhereTheHitRuleLooks(string path, bool obstacle)
    {
        var root = m_Content.Template(path);
        Assert.True(root != null, $"Resources/{path}{TemplateDocument.TemplateExtension}: missing");
        // Tag -> (levels above the collider that carry the component, component) as the run manager reads them.
        var rules = new Dictionary<string, (int up, Type type)>
        {
            [GameTags.ObstacleCarTag] = (2, typeof(ObstacleCtrl)),
            [GameTags.ObstacleRoadBlockTag] = (0, typeof(ObstacleCtrl)),
            [GameTags.BombTag] = (0, null),
            [GameTags.BounceCoinTag] = (1, typeof(CoinBounceCtrl)),
            [GameTags.BounceTimerTag] = (1, typeof(TimerBounceCtrl)),
            [GameTags.BounceNitrogenTag] = (1, typeof(NitrogenBounceCtrl)),
        };
        // Splits the six tags of the rules into obstacles and pickups. A new obstacle tag has to
        // be added both here and in the rules, or its colliders would be taken for pickups.
        var obstacleTags = new[] { GameTags.ObstacleCarTag, GameTags.ObstacleRoadBlockTag, GameTags.BombTag };
        var problems = new List<string>();
        // Inactive colliders are included. Colliders with other tags are ignored, but an item
        // without a single tagged collider fails, as no rule would apply to a hit on it.
        var tagged = root.GetComponentsInChildren<Collider>(true).Where(c => rules.ContainsKey(c.gameObject.tag)).ToList();
        if (tagged.Count == 0) problems.Add("no collider carries a hit tag (" + string.Join(", ", rules.Keys) + ")");
        foreach (var c in tagged)
        {
            string tag = c.gameObject.tag;
            // Reports both directions: an obstacle tag on an item the table calls a pickup, and a
            // pickup tag on an item the table calls an obstacle.
            if (obstacleTags.Contains(tag) != obstacle)
                problems.Add($"{PathOf(c.gameObject)} is tagged \"{tag}\" but the item table files it as {(obstacle ? "an obstacle" : "a pickup")}");
            var (up, type) = rules[tag];
            var holder = c.transform;
            // Climbs the number of levels the rule gives. With up = 0 the holder stays the
            // collider's own object; with up = 2 a collider at "Root/Body/Hit" leads to "Root". A
            // tree that is too shallow ends with null, which the next check reports.
            for (int i = 0; i < up && holder != null; i++) holder = holder.parent;
            // The bomb rule has no type, so for that tag nothing is asked of the holder.
            if (type != null && (holder == null || holder.GetComponent(type) == null))
                problems.Add($"{PathOf(c.gameObject)} (\"{tag}\"): no {type.Name} {(up == 0 ? "on it" : up + " level(s) above it")}");
            // A collected pickup's collider object is hidden; placement shows "MeshObj" again, so they must be one.
            if (!obstacle && c.gameObject.name != "MeshObj")
                problems.Add($"{PathOf(c.gameObject)} (\"{tag}\") is hidden when collected but only \"MeshObj\" is shown again");
        }
        Assert.True(problems.Count == 0, $"Resources/{path}{TemplateDocument.TemplateExtension}: " + string.Join("; ", problems));
    }

    /// <summary>Every car body the car table names.</summary>
    public static IEnumerable<object[]> CarBodies() => Tables().GetCarDatas().Select(c => c.MeshName).Distinct().Select(m => new object[] { m });

    /// <summary>
    /// Checks a body the way the swap, the hit sensor and the exhaust lookup use it. The first two
    /// look at the template root itself, the third searches the whole tree.
    /// </summary>
    [Theory]
    [MemberData(nameof(CarBodies))]
    public void CarBody_HasTheExhaustLayoutItsNameImplies(string mesh)
    {
        string path = GameTags.CarModelPath + mesh;
        var body = m_Content.Template(path);
        Assert.True(body != null, $"Resources/{path}{TemplateDocument.TemplateExtension}: missing");
        var problems = new List<string>();
        // The start scene swaps the body by destroying the object of the car's first mesh renderer: the body root.
        if (body.GetComponent<MeshRenderer>() == null) problems.Add("the root has no MeshRenderer, so the next swap would remove only a part");
        // The hit sensor added to the body hears what touches the body's own collider.
        if (body.GetComponent<Collider>() == null) problems.Add("the root has no collider for the hit sensor");
        // Chooses one of three sets of names. A mesh name containing "Kratos" needs one normal and
        // two special exhausts. Otherwise a body that has "NormalGas" needs the single pair, and
        // one without it needs two of each. A body with no exhaust at all therefore falls to the
        // last set and reports four missing names.
        string[] layout = mesh.Contains("Kratos")
            ? new[] { "NormalGas", "SpecialGas1", "SpecialGas2" }
            : BaseOption.FindChild(body, "NormalGas") != null
                ? new[] { "NormalGas", "SpecialGas" }
                : new[] { "NormalGas1", "NormalGas2", "SpecialGas1", "SpecialGas2" };
        foreach (var gas in layout)
        {
            // Searches the root and inactive objects too, so an exhaust that starts switched off
            // is still found.
            var found = Collect(new[] { body }, g => g.name == gas);
            // The count is tested first, so found[0] is read only when there is exactly one match.
            // The nested conditional then words the three causes: none, several, or one without a
            // ParticleSystem.
            if (found.Count != 1 || found[0].GetComponent<ParticleSystem>() == null)
                problems.Add($"exhaust \"{gas}\": {(found.Count == 0 ? "missing" : found.Count > 1 ? found.Count + " objects" : "no ParticleSystem")}");
        }
        Assert.True(problems.Count == 0, $"Resources/{path}{TemplateDocument.TemplateExtension}: " + string.Join("; ", problems));
    }

    /// <summary>
    /// A renderer added to the car template, even on an inactive child, could come before the body
    /// that is attached later, and the swap would then destroy the wrong object.
    /// </summary>
    [Fact]
    public void PlayerCar_HasNoRendererOfItsOwn()
    {
        // The first mesh renderer under the car is taken for the body (swapped in the start scene, returned by SpawnPlayer).
        var car = m_Content.Template(GameTags.PlayerCar);
        Assert.True(car != null, $"Resources/{GameTags.PlayerCar}{TemplateDocument.TemplateExtension}: missing");
        var own = car.GetComponentsInChildren<MeshRenderer>(true).Select(r => PathOf(r.gameObject)).ToList();
        Assert.True(own.Count == 0, $"Resources/{GameTags.PlayerCar}{TemplateDocument.TemplateExtension}: mesh renderers before any body: {string.Join(", ", own)}");
    }

    /// <summary>
    /// Compares simple class names, without namespace, from the type itself up to the root of its
    /// base classes; interfaces are not looked at. A window derived directly from UIWindowBase
    /// fails on its own name and matches that one on the second turn.
    /// </summary>
    static bool IsA(Type t, string name)
    {
        for (; t != null; t = t.BaseType)
            if (t.Name == name) return true;
        return false;
    }

    static GameObject ResolveUnder(IReadOnlyList<GameObject> roots, string under, bool isTemplate, List<string> problems)
    {
        // Null means that no single object has been chosen yet and the search still covers all the
        // roots. A template has its root from the beginning, so its first step already looks below
        // it.
        GameObject cur = isTemplate ? roots[0] : null;
        if (under.Length == 0) return cur;
        var steps = under.Split('/');
        for (int i = 0; i < steps.Length; i++)
        {
            // For a "tag:" step the first four characters are the prefix, so "tag:MainCamera"
            // searches for the tag "MainCamera". Since "/" separates steps, a name that contains
            // one cannot be written in Under.
            string step = steps[i];
            GameObject next;
            if (step.StartsWith("tag:", StringComparison.Ordinal))
                next = Unique(cur == null ? roots : new[] { cur }, g => g.tag == step[4..], "tagged \"" + step[4..] + "\"", problems);
            else if (cur == null)
            {
                var named = roots.Where(r => r.name == step).ToList();
                // Several roots of one name are recorded as a problem, but the walk goes on with
                // the first so that later findings are still reported. The row fails either way.
                if (named.Count > 1) problems.Add($"{named.Count} roots named \"{step}\"");
                next = named.FirstOrDefault();
            }
            else next = Unique(new[] { cur }, g => g.name == step, "named \"" + step + "\"", problems);
            if (next == null)
            {
                // Unique has already written its reason, so this message is added only when the
                // list is still empty, as after a failed root lookup. For "GarageCanvas/CoinObj"
                // without that canvas it names "GarageCanvas", the part of the path that failed.
                if (problems.Count == 0) problems.Add($"no object \"{string.Join("/", steps.Take(i + 1))}\" to start from");
                return null;
            }
            cur = next;
        }
        return cur;
    }

    static GameObject ResolveName(IReadOnlyList<GameObject> roots, GameObject start, Row row, List<string> problems)
    {
        // The order of the cases matters: the empty name and the "tag:" form come before the
        // lookups by plain name, which would otherwise compare them with object names.
        if (row.Name.Length == 0) return start;
        if (row.Name.StartsWith("tag:", StringComparison.Ordinal))
        {
            string tag = row.Name[4..];
            return Unique(start == null ? roots : new[] { start }, g => g.tag == tag, $"tagged \"{tag}\"", problems);
        }
        // Reached for a scene row with an empty Under. Only the roots are compared, so an object
        // that was moved below another one is reported as missing.
        if (start == null)
        {
            var named = roots.Where(r => r.name == row.Name).ToList();
            if (named.Count == 0) problems.Add("no root object of that name");
            if (named.Count > 1) problems.Add($"{named.Count} root objects of that name");
            return named.Count == 1 ? named[0] : null;
        }
        if (row.Direct)
        {
            var child = start.transform.Find(row.Name);
            // Searched only to improve the message: it tells an object that sits at the wrong
            // depth from one that is not there. The deeper object is never returned as the target.
            var deeper = child == null ? Collect(new[] { start }, g => g.name == row.Name).FirstOrDefault() : null;
            if (child == null) problems.Add(deeper != null ? $"not a direct child (found at {PathOf(deeper)})" : "missing");
            return child?.gameObject;
        }
        // The null description selects the short wording "missing" or "of that name", since the
        // test's message already names the object.
        return Unique(new[] { start }, g => g.name == row.Name, null, problems);
    }

    /// <summary>The one match below (and including) the starting objects; none, or several, is a problem.</summary>
    static GameObject Unique(IEnumerable<GameObject> starts, Func<GameObject, bool> match, string what, List<string> problems)
    {
        // The search includes the starting objects, so a start that bears the wanted name counts
        // as a match, and a second one below it makes the result ambiguous.
        var found = Collect(starts, match);
        if (found.Count == 0) problems.Add(what == null ? "missing" : "no object " + what);
        // The code takes the last of several, with a log line: the layout must not leave it to chance.
        if (found.Count > 1) problems.Add($"{found.Count} objects {(what ?? "of that name")}: {string.Join(", ", found.Select(PathOf))}");
        return found.Count == 1 ? found[0] : null;
    }

    /// <summary>
    /// Visits inactive objects as well, unlike InLayout, and lists a parent before its children.
    /// The starts must not lie inside one another, or the shared objects would be listed twice.
    /// </summary>
    static List<GameObject> Collect(IEnumerable<GameObject> starts, Func<GameObject, bool> match)
    {
        var found = new List<GameObject>();
        void Walk(Transform t)
        {
            if (match(t.gameObject)) found.Add(t.gameObject);
            for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i));
        }
        foreach (var s in starts) Walk(s.transform);
        return found;
    }

    static string PathOf(GameObject go)
    {
        var parts = new List<string>();
        // Collects names from the object up to its root and then reverses them, so "Hit" below
        // "Body" gives "Body/Hit". The result is used in messages only.
        for (var t = go.transform; t != null; t = t.parent) parts.Add(t.gameObject.name);
        parts.Reverse();
        return string.Join("/", parts);
    }
}
