using System.Numerics;
using System.Text.Json;
using NitroLane.Engine;
using NitroLane.Tests.Scenes;
using Vorlik;

namespace NitroLane.Tests.Garage;

/// <summary>
/// The game booted headless to the start screen, the player's record set up and saved, then the garage entered
/// through the start screen's garage button. Presses go through the event system at the buttons' places.
/// </summary>
sealed class GarageKit : IDisposable
{
    public const string Canvas = "GarageCanvas";
    public const string Property = Canvas + "/MyCarProperty/";
    public readonly GameFlow F;
    public CategoryMgr Mgr;
    public UIGarageCtrl Ctrl;

    /// <param name="setup">Changes the record before the garage is entered (the garage reads it from its file).</param>
    /// <param name="dataDir">An existing data folder: a restart of the game.</param>
    public GarageKit(Action<UserResourceEntity> setup = null, string dataDir = null, bool sound = false)
    {
        F = new GameFlow(dataDir);
        MedeRewardAd.HostNotUseAd = false;
        PlayerPrefs.SetInt(GameTags.FirstPlayGameTag, 1);
        PlayerPrefs.SetInt(GameTags.SoundEnableTag, sound ? 1 : 0);
        F.BootToStart();
        if (setup != null)
        {
            setup(Record);
            UserPeresistData.Instance.SaveToJson();
        }
        EnterGarage();
    }

    public void EnterGarage()
    {
        F.Press("GameStartCanvas/BottomButs/CategoryBut");
        F.GoTo("Category");
        Mgr = F.Get<CategoryMgr>("CategoryMgr");
        Ctrl = Mgr.UICtrl;
        // The list measures itself a second after it is filled.
        Seconds(1.2f);
    }

    public UserResourceEntity Record => UserPeresistData.Instance.GetUserResource();
    public World W => F.W;

    /// <summary>The record as the save file holds it now.</summary>
    public UserResourceEntity Saved() => F.SavedRecord();

    public void Seconds(float s) => F.Step((int)MathF.Round(s * 60f));

    public void Press(string path) => F.Press(path);

    public void Press(GameObject go) => F.Press(go);

    /// <summary>The panel object of "Speed", "Accelerate" or "GoldPlus".</summary>
    public static string Panel(string kind) => Property + kind + "Property";

    public UIMyCarPropertyPanel PanelView(string kind) => F.Get<UIMyCarPropertyPanel>(Panel(kind));

    public void PressPanel(string kind) => Press(Panel(kind));

    public MyCarListItem Entry(int carId) => Ctrl.CarList.CarItems.Single(i => i.CarData.Id == carId);

    /// <summary>Brings the entry into the list's view with the slider, then presses it.</summary>
    public void PressEntry(int carId)
    {
        var item = Entry(carId);
        var list = Ctrl.CarList;
        int index = list.CarItems.ToList().IndexOf(item);
        list.ScrollSlider.value = Math.Clamp(index / (float)Math.Max(1, list.CarItems.Count - 1), 0f, 1f);
        F.Step(2);
        F.Press(item.gameObject);
    }

    public bool TipOpen => GameFlow.Window(GameTags.UITipWindow)?.activeInHierarchy == true
                           && !UIViewMgr.Instance.IsClosing(GameFlow.Window(GameTags.UITipWindow).GetComponent<UITipWindow>());

    public int Level(string kind) => kind switch
    {
        "Speed" => Record.SpeedLevel,
        "Accelerate" => Record.AccelerateLevel,
        _ => Record.CoinUpLevel,
    };

    public static void SetLevel(UserResourceEntity r, string kind, int level)
    {
        if (kind == "Speed") r.SpeedLevel = level;
        else if (kind == "Accelerate") r.AccelerateLevel = level;
        else r.CoinUpLevel = level;
    }

    public static UpgradeEntity Row(string kind, int level) => kind switch
    {
        "Speed" => LocalDataMgr.Instance.GetSpeedPropertyWithLevel(level),
        "Accelerate" => LocalDataMgr.Instance.GetAcceleratePropertyWithLevel(level),
        _ => LocalDataMgr.Instance.GetGoldPlusPropertyWithLevel(level),
    };

    /// <summary>A sound of that name is playing now.</summary>
    public static bool Playing(string clip) =>
        AudioEffectMgr.Instance.AudioList.Any(a => a.AudioName == clip && a.PlayEndTime > Time.time);

    /// <summary>Esc for one frame, released the next, through the desktop keys.</summary>
    public void Esc()
    {
        W.Input.SetKey(KeyCode.Escape, true);
        GameDesktop.HandleKeys(W);
        W.Step(GameFlow.Dt);
        W.Input.SetKey(KeyCode.Escape, false);
        GameDesktop.HandleKeys(W);
        W.Step(GameFlow.Dt);
    }

    public Vector2 Centre(GameObject go)
    {
        W.UI.LayoutPass();
        return F.ScreenCentre(go);
    }

    /// <summary>The analytics records written so far, as (key, parameters).</summary>
    public List<(string Key, Dictionary<string, string> P)> Records() => F.Records();

    /// <summary>Leaves the data folder behind, for a restart on it.</summary>
    public bool KeepData;

    public void Dispose()
    {
        F.Dispose();
        if (!KeepData) F.DeleteData();
    }
}
