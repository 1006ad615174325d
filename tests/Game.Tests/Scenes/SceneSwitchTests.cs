/*
 * Moves the game between its scenes by button, bus event and GameDesktop.Back, and checks what is
 * loaded, shown, cached and registered afterwards. Each test boots a GameFlow, triggers a change
 * and calls GoTo, which steps until the scene manager has no pending scene and the loader is done.
 * Assertions placed before GoTo look at the state during a load, those after it at the settled
 * state. Names of loaded and unloaded scenes gather in SceneEvents, which is cleared before a
 * switch so that the order of that switch alone is compared.
 */
using System.Numerics;
using NitroLane.Engine;

namespace NitroLane.Tests.Scenes;

/// <summary>Moving between scenes through the loading screen, retiring the scene left only after the new one is in.</summary>
public class SceneSwitchTests
{
    [Theory]
    [InlineData("GameStartCanvas/BottomButs/CategoryBut", "Category", "GarageCanvas")]
    [InlineData("GameStartCanvas/BottomButs/ManualBut", "Manual", "ManualCanvas")]
    public void AStartScreenButtonGoesThereAndItsExitComesBackToAFreshStartScene(string button, string scene, string canvas)
    {
        using var f = new GameFlow();
        f.BootToStart();
        var firstStart = f.W.Scenes.GetSceneByName("GameStart");
        var firstMgr = f.W.FindAll<GameStartMgr>().Single();
        var car = SceneDontDesObjCheck.Instance.PlayerCar;
        // Inactive objects are counted too, so a second car left hidden after the round trip would
        // raise the number.
        int cars = f.W.FindAll<PlayerBehaviour>(true).Count;
        f.SceneEvents.Clear();
        var startCache = ResourcesMgr.Instance.CachedPaths.ToList();
        // Without this check, a cache that was empty from the start would make the later zero
        // meaningless.
        Assert.NotEmpty(startCache);
        // The cache as the new scene comes in, right after the old scene was retired: the start scene's cache went
        // with it (the new scene may cache some of the same paths again from its first frame on).
        int cacheAfterRetire = -1;
        // The count is taken inside the load event because a frame later the new scene may have
        // filled the cache again. If the handler never ran, the value would stay -1 and fail the
        // comparison with 0.
        Action<Scene, LoadSceneMode> loaded = (s, _) => { if (s.name == scene) cacheAfterRetire = ResourcesMgr.Instance.CacheCount; };
        f.W.Scenes.sceneLoaded += loaded;

        f.Press(button);
        Assert.True(f.Find("LoadingCanvas") != null, "the loading screen shows again");
        Assert.True(f.IsLoaded("GameStart"), "the start scene stays while the next one loads");
        f.GoTo(scene);

        // One background load although three managers answered the request; the old scene went after it.
        Assert.Equal(1, f.LoadedCount(scene));
        // Order matters here: the new scene has to be in before the old one goes, so the reverse
        // sequence fails even with the same two entries.
        Assert.Equal(new[] { "loaded:" + scene, "unloaded:GameStart" }, f.SceneEvents);
        Assert.False(firstStart.isLoaded);
        // The variable still holds a reference; the comparison is true because the engine's
        // equality treats a destroyed object as null.
        Assert.True(firstMgr == null, "the old manager is destroyed");
        f.W.Scenes.sceneLoaded -= loaded;
        Assert.Equal(0, cacheAfterRetire);
        Assert.True(f.IsLoaded("GameInit"));
        Assert.False(car.activeSelf, "the car and showroom are hidden outside the start scene");
        // Find sees active objects only, so null means the overlay is hidden; its scene may still
        // be loaded.
        Assert.Null(f.Find("LoadingCanvas"));

        f.SceneEvents.Clear();
        f.Press(canvas + "/ExitBut");
        f.GoTo("GameStart");
        Assert.Equal(new[] { "loaded:GameStart", "unloaded:" + scene }, f.SceneEvents);
        var again = f.W.Scenes.GetSceneByName("GameStart");
        Assert.NotSame(firstStart, again);
        Assert.NotSame(firstMgr, f.W.FindAll<GameStartMgr>().Single());
        // The same car object, shown again under the showroom camera.
        Assert.Same(car, SceneDontDesObjCheck.Instance.PlayerCar);
        Assert.True(car.activeSelf);
        Assert.Equal(cars, f.W.FindAll<PlayerBehaviour>(true).Count);
        Assert.Equal(1, car.transform.Find("Mesh").childCount); // the old body went, one new one
        Assert.Equal("CM vcam1", Camera.main.GetComponent<CameraBrain>().ActiveVirtualCamera.gameObject.name);
    }

    [Fact]
    public void TheShopButtonOpensTheComingSoonWindowAndItsCloseButtonHidesIt()
    {
        using var f = new GameFlow();
        f.BootToStart();
        f.Press("GameStartCanvas/BottomButs/ShopBut");
        Assert.True(UIViewMgr.Instance.IsRegistered(GameTags.UIComingWindow));
        var window = GameFlow.Window(GameTags.UIComingWindow);
        Assert.True(window.activeInHierarchy);
        Assert.Same(f.Find("GameStartCanvas").transform, window.transform.parent);
        Assert.Equal(SceneType.None, SceneMgrMaster.Instance.NextScene); // no scene change
        // 70 frames are about 1.17 s, enough for the window to finish opening here and for its
        // one-second fade after the close button below.
        f.Step(70);
        f.Press(GameFlow.InWindow(GameTags.UIComingWindow, "ScaleContent/CloseBut"));
        f.Step(70);
        Assert.False(window.activeSelf);
        Assert.True(UIViewMgr.Instance.IsRegistered(GameTags.UIComingWindow), "a closed window stays registered");

        // The sign-in and task windows open the same way.
        f.Press("GameStartCanvas/SignBut");
        Assert.True(GameFlow.Window(GameTags.UISignWindow).activeInHierarchy);
        // An open window's dimmed background takes the presses meant for the screen behind it.
        f.Step(70);
        f.Press("GameStartCanvas/TaskBut");
        // Press only needs the button to be active, then points at its centre, so it can be aimed
        // at a covered button. The null shows that the tap never got as far as creating the task
        // window.
        Assert.Null(GameFlow.Window(GameTags.UITaskWindow));
        f.Press(GameFlow.InWindow(GameTags.UISignWindow, "ScaleContent/CloseBut"));
        f.Step(70);
        f.Press("GameStartCanvas/TaskBut");
        Assert.True(GameFlow.Window(GameTags.UITaskWindow).activeInHierarchy);
        // Later siblings are drawn over earlier ones, so the higher index is the window in front.
        Assert.True(GameFlow.Window(GameTags.UITaskWindow).transform.GetSiblingIndex() > GameFlow.Window(GameTags.UISignWindow).transform.GetSiblingIndex(), "the newest window is in front");
    }

    [Fact]
    public void TheShopSceneClosesTheLoaderAtOnceAndItsExitReturns()
    {
        using var f = new GameFlow();
        f.BootToStart();
        var car = SceneDontDesObjCheck.Instance.PlayerCar;
        // The shop is requested over the bus because the start screen's shop button opens the
        // coming-soon window instead of changing scene.
        EventObserverMgr.Instance.Dispatch(ObserverEventType.SceneActEvent, ObserverEventContent.EnterNewScene, SceneType.Shop);
        f.StepUntil(() => f.IsLoaded("Shop"), what: "the shop");
        f.Step(); // its first frame
        Assert.Equal(SceneType.None, SceneMgrMaster.Instance.NextScene);
        Assert.Null(f.Find("LoadingCanvas"));
        Assert.False(car.activeSelf);
        // Being loaded is not enough for the exit press: this also waits until the scene is the
        // current one and the loader is no longer busy.
        f.GoTo("Shop");
        f.Press("ShopCanvas/ExitBut");
        f.GoTo("GameStart");
        Assert.False(f.IsLoaded("Shop"));
        Assert.True(car.activeSelf);
    }

    [Fact]
    public void EscClosesTheFrontWindowThenLeavesASideScene()
    {
        using var f = new GameFlow();
        f.BootToStart();
        f.Press("GameStartCanvas/SignBut");
        f.Step(70);
        // Back reports whether it did anything: true for closing a window or leaving a side scene,
        // false on the bare start screen and during a load.
        Assert.True(GameDesktop.Back(f.W));
        f.Step(70);
        Assert.False(GameFlow.Window(GameTags.UISignWindow).activeSelf);
        Assert.False(GameDesktop.Back(f.W), "nothing to go back to from the start screen");

        f.Press("GameStartCanvas/BottomButs/CategoryBut");
        Assert.False(GameDesktop.Back(f.W), "ignored while loading");
        f.GoTo("Category");
        Assert.True(GameDesktop.Back(f.W));
        f.GoTo("GameStart");
    }

    [Fact]
    public void ASceneRequestBeforeTheLoadingSceneIsInLoadsItOnce()
    {
        using var f = new GameFlow();
        // Boot only asks for the first scene and steps no frame, so the extra request below
        // arrives before the loading scene is in.
        f.Boot();
        // The first scene's manager asked already; a second answer to the same request changes nothing.
        SceneMgrMaster.Instance.LoadScene(SceneType.GameStart);
        f.GoTo("GameStart");
        // LoadedCount is used because a scene loaded twice would still satisfy IsLoaded.
        Assert.Equal(1, f.LoadedCount("GameLoading"));
        Assert.Equal(1, f.LoadedCount("GameStart"));
    }

    /// <summary>
    /// Takes a snapshot of the handler count for each pairing of channel and kind. Pairs without
    /// handlers are stored as 0, so two snapshots share the same keys and differ only where a count
    /// changed.
    /// </summary>
    static Dictionary<string, int> BusHandlers()
    {
        var counts = new Dictionary<string, int>();
        foreach (var channel in Enum.GetValues<ObserverEventType>())
            foreach (var kind in Enum.GetValues<ObserverEventContent>())
                counts[channel + "/" + kind] = EventObserverMgr.Instance.HandlerCount(channel, kind);
        return counts;
    }

    [Fact]
    public void ATourOfTheGarageAndTheManual_LeavesTheBusWithTheHandlersOfTheFirstStartScreen()
    {
        using var f = new GameFlow();
        f.BootToStart();
        var before = BusHandlers();
        // The garage is visited twice so that leftovers add up: one handler forgotten per visit
        // would show as two more than before.
        foreach (var (button, scene) in new[] { ("CategoryBut", "Category"), ("ManualBut", "Manual"), ("CategoryBut", "Category") })
        {
            f.Press("GameStartCanvas/BottomButs/" + button);
            f.GoTo(scene);
            Assert.True(GameDesktop.Back(f.W));
            f.GoTo("GameStart");
        }
        Assert.Equal(before, BusHandlers());
    }
}
