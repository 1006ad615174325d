/*
 * Boots the game and checks the loading screen, the finished start screen and the badges on its
 * buttons. The first test samples the bar's text frame by frame until the full-bar event, then
 * lets the start scene settle and inspects the loader, car, cameras and buttons. The second sets
 * NoLoad on the loading controller and expects the same event within one frame. The badge test
 * writes coins and props into the save before booting, since the start screen is built from them
 * during the boot.
 */
using System.Numerics;
using NitroLane.Engine;

namespace NitroLane.Tests.Scenes;

/// <summary>Start-up: the splash loading screen, its frame-paced bar, then the start screen with the car in the showroom.</summary>
public class StartUpTests
{
    static readonly string[] Buttons =
    {
        "GameStartCanvas/SettingBut", "GameStartCanvas/SignBut", "GameStartCanvas/TaskBut",
        "GameStartCanvas/BottomButs/TapStartGameBut", "GameStartCanvas/BottomButs/CategoryBut",
        "GameStartCanvas/BottomButs/ShopBut", "GameStartCanvas/BottomButs/ManualBut",
    };

    [Fact]
    public void StartUpShowsTheSplashAndABarOf_100FramesThenTheStartScreen()
    {
        using var f = new GameFlow();
        // Registered before the boot so that the event cannot pass unseen.
        var full = f.Listen(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.GameLoadingSuccessOptionEvent);
        f.Boot();
        f.StepUntil(() => f.IsLoaded("GameLoading"), what: "the loading scene");
        var loader = f.Find("LoadingCanvas/Loader");
        Assert.True(f.Find("LoadingCanvas/Loader/Logo").activeInHierarchy);
        Assert.Equal(1f, loader.GetComponent<Image>().color.a);

        var text = f.Get<Text>("LoadingCanvas/TimeText");
        var slider = f.Get<Slider>("LoadingCanvas/Slider");
        var shown = new List<string>();
        // The condition also does the sampling: StepUntil calls it once before each step, so each
        // frame adds one entry. The text is stored before the event is tested, which keeps the
        // final "100" in the list. Empty text from before the bar starts is left out.
        f.StepUntil(() => { if (text.text != "") shown.Add(text.text); return full.Count > 0; }, what: "a full bar");
        // One frame per percent, 1 to 100, and the event once when full.
        Assert.Equal(Enumerable.Range(1, 100).Select(i => i.ToString()), shown.Skip(shown.Count - 100));
        // The check above covers only the last hundred entries and would allow others before them;
        // this one requires the sequence to open with "1". With fewer than a hundred samples, the
        // negative Skip drops nothing and the comparison fails.
        Assert.Equal("1", shown[0]);
        Assert.Equal(1f, slider.value);
        Assert.Equal(new object[] { SceneType.GameStart }, full);
        // No frame has been stepped since the event was seen, so this is the state at the moment
        // the bar filled.
        Assert.False(f.IsLoaded("GameStart"), "the start scene is held back until the bar is full");

        f.GoTo("GameStart");
        Assert.Single(full);
        Assert.True(f.IsLoaded("GameInit"), "the first scene stays");
        Assert.Equal(1, f.LoadedCount("GameLoading"));
        Assert.Equal("GameStart", f.W.ActiveScene.name);
        Assert.All(f.W.Scenes.GetSceneByName("GameLoading").GetRootGameObjects(), r => Assert.False(r.activeSelf));
        // The loading scene's roots are now inactive and a path search from the world would miss
        // them, so the logo is reached through the loader object found earlier.
        Assert.False(loader.transform.Find("Logo").gameObject.activeSelf);
        Assert.Equal(0f, loader.GetComponent<Image>().color.a);

        // The current car on the showroom's spawn point, filmed by the showroom camera.
        var check = SceneDontDesObjCheck.Instance;
        Assert.NotNull(check.PlayerCar);
        Assert.NotNull(check.GameStartEnv);
        Assert.NotNull(check.CameraObj);
        var spawn = check.GameStartEnv.transform.Find("PlayerSpawnPos");
        // Half a unit of tolerance: the car has to be at the spawn point, not exactly on it.
        Assert.True(Vector3.Distance(spawn.position, check.PlayerCar.transform.position) < 0.5f);
        var mesh = check.PlayerCar.transform.Find("Mesh");
        Assert.True(mesh.childCount == 1, $"one body under the car's Mesh, found {mesh.childCount}\n" + string.Join("\n", Log.Captured.Where(l => l.Contains("error") || l.Contains("Car")).Take(8)));
        var body = mesh.GetChild(0).gameObject;
        var record = UserPeresistData.Instance.GetUserResource();
        // Only the start of the name is compared, so a suffix on the spawned body does not matter.
        Assert.StartsWith(LocalDataMgr.Instance.GetCarWithId(record.CurrentCar).MeshName, body.name);
        Assert.NotNull(body.GetComponent<ColliderSensor>());
        var brain = Camera.main.GetComponent<CameraBrain>();
        Assert.Equal("CM vcam1", brain.ActiveVirtualCamera.gameObject.name);
        Assert.Same(check.PlayerCar.transform, brain.ActiveVirtualCamera.LookAt);
        Assert.True(check.PlayerCar.activeInHierarchy);

        Assert.Equal(record.CoinCount.ToString(), f.Get<Text>("GameStartCanvas/CoinBar/CoinText").text);
        Assert.All(Buttons, b => Assert.True(f.Find(b)?.GetComponent<Button>() != null, b));
        Assert.Null(f.Find("GameStartCanvas/BottomButs/ManualBut/NewPropIcon")); // a new player has no new prop
    }

    [Fact]
    public void TheBarFillsAtOnceWith_NoLoadAndTheSplashCanBeClearedByTheRun()
    {
        using var f = new GameFlow();
        var full = f.Listen(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.GameLoadingSuccessOptionEvent);
        f.BootToStart();
        // After the boot the loading scene's roots are inactive, so the controller is found
        // through the scene's root list, with inactive children included.
        var ctrl = f.W.Scenes.GetSceneByName("GameLoading").GetRootGameObjects().First(r => r.name == "LoadingCtrls")
            .GetComponentInChildren<UILoadingCtrl>(true);
        ctrl.NoLoad = true;
        // The boot has already sent this event, so the check below is for one more, not for a
        // total of one.
        int before = full.Count;
        EventObserverMgr.Instance.Dispatch(ObserverEventType.SceneActEvent, ObserverEventContent.EnterNewScene, SceneType.Shop);
        f.Step(); // the switcher starts the load
        // A single step is enough for the whole bar, where the boot took a frame for each percent.
        Assert.Equal(before + 1, full.Count);
        Assert.Equal("100", f.Get<Text>("LoadingCanvas/TimeText").text);
        f.GoTo("Shop");

        EventObserverMgr.Instance.Dispatch(ObserverEventType.SceneActEvent, ObserverEventContent.SetBgClear, null);
        // Loader is fetched by way of the scene's roots, which works whether or not the canvas is
        // active.
        var loader = f.W.Scenes.GetSceneByName("GameLoading").GetRootGameObjects().First(r => r.name == "LoadingCanvas").transform.Find("Loader");
        Assert.Equal(Color.clear, loader.GetComponent<Image>().color);
    }

    public static IEnumerable<object[]> BadgeCases()
    {
        var data = LocalDataMgr.Instance;
        // The badge needs enough coins for the dearest of the three first-level upgrades, hence
        // Max. With costs of 100, 200 and 300, 300 coins light it and 299 do not, though two
        // upgrades are within reach; 800 coins with a new prop light both badges.
        int most = new[] { data.GetSpeedPropertyWithLevel(1).LvUpGold, data.GetAcceleratePropertyWithLevel(1).LvUpGold, data.GetGoldPlusPropertyWithLevel(1).LvUpGold }.Max();
        yield return new object[] { most, false, true, false };
        yield return new object[] { most - 1, false, false, false };
        yield return new object[] { most + 500, true, true, true };
    }

    [Theory]
    [MemberData(nameof(BadgeCases))]
    public void BadgesFollowTheCoinsAndNewProps(int coins, bool newProp, bool upgradeBadge, bool propBadge)
    {
        using var f = new GameFlow();
        var save = UserPeresistData.Instance;
        // The flow's constructor has already loaded a new player's record, so this changes the
        // live one; saving and booting come after.
        save.GetUserResource().CoinCount = coins;
        if (newProp)
        {
            // Any prop would do, so the first row of the table is copied into an owned entry with
            // a count of one.
            var row = LocalDataMgr.Instance.PropModel.GetList()[0];
            save.AddOwnProp(new PropEntity { Id = row.Id, PropName = row.PropName, PropSprite = row.PropSprite, PropRank = row.PropRank, PropVal = row.PropVal, PropCount = 1 });
        }
        save.SaveToJson();
        f.BootToStart();
        // Find sees active objects only: a hidden badge is not found.
        Assert.Equal(upgradeBadge, f.Find("GameStartCanvas/BottomButs/CategoryBut/UpLevelIcon") != null);
        Assert.Equal(propBadge, f.Find("GameStartCanvas/BottomButs/ManualBut/NewPropIcon") != null);
        Assert.Equal(coins.ToString(), f.Get<Text>("GameStartCanvas/CoinBar/CoinText").text);
    }
}
