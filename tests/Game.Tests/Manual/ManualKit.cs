using System.Text.Json;
using NitroLane.Engine;
using NitroLane.Tests.Scenes;
using Vorlik;

namespace NitroLane.Tests.Manual;

/// <summary>
/// The game booted headless to the start screen, a record written to its save, then the manual entered through
/// the start screen's button. Reads back the save on disk and the analytics journal of the data folder.
/// </summary>
sealed class ManualKit : IDisposable
{
    public readonly GameFlow F;
    public ManualMgr Mgr;
    public UIManualCtrl Ctrl;

    /// <summary><paramref name="owned"/>: "id:count" or "id:count:new" pieces joined by ",", newest first.</summary>
    public ManualKit(string owned = "", Action<UserResourceEntity> setup = null, bool rewardAtOnce = true, string dataDir = null)
    {
        F = new GameFlow(dataDir);
        MedeRewardAd.HostNotUseAd = rewardAtOnce;
        F.BootToStart();
        if (dataDir == null)
        {
            Record.OwnProp = UserPeresistData.Instance.ConvertToJson(Props(owned));
            setup?.Invoke(Record);
            UserPeresistData.Instance.SaveToJson();
        }
        F.Press("GameStartCanvas/BottomButs/ManualBut");
        F.GoTo("Manual");
        Mgr = F.Get<ManualMgr>("ManualMgr");
        Ctrl = Mgr.UICtrl;
    }

    /// <summary>Prop table rows with the given counts and new marks.</summary>
    public static List<PropEntity> Props(string spec)
    {
        var list = new List<PropEntity>();
        if (string.IsNullOrEmpty(spec)) return list;
        foreach (var piece in spec.Split(','))
        {
            var f = piece.Split(':');
            var p = LocalDataMgr.Instance.PropModel.Get(int.Parse(f[0])).Copy();
            p.PropCount = int.Parse(f[1]);
            p.IsNew = f.Length > 2 && f[2] == "new" ? 1 : 0;
            list.Add(p);
        }
        return list;
    }

    public UserResourceEntity Record => UserPeresistData.Instance.GetUserResource();
    public World W => F.W;

    public string SavePath => Path.Combine(F.DataDir, GameTags.PeresistDataFile);

    /// <summary>The record as the file on disk holds it; the file must be the save document.</summary>
    public UserResourceEntity Saved()
    {
        string text = File.ReadAllText(SavePath);
        Assert.True(UserPeresistData.TryParse(text, out var saved, out string fault), fault);
        Assert.Equal(UserPeresistData.ToJson(saved) + "\n", text);
        return saved;
    }

    /// <summary>Owned counts by prop id, from the file on disk.</summary>
    public Dictionary<int, (int Count, int New)> SavedProps() =>
        BaseOption.JsonToObj<List<PropEntity>>(Saved().OwnProp).ToDictionary(p => p.Id, p => (p.PropCount, p.IsNew));

    public void Tab(string name)
    {
        F.Press("ManualCanvas/NavBar/" + name);
        F.Step();
    }

    public void Step(int frames = 1) => F.Step(frames);

    public void Press(GameObject go) => F.Press(go);

    public static GameObject InWindow(string window, string child) => GameFlow.InWindow(window, child);

    public UIPropItem PropEntry(int id) => Ctrl.PropList.ListItems.Single(i => i.PropData.Id == id);

    public UIConvertItem ConvertEntry(int carId) => Ctrl.ConvertList.ListItems.Single(i => i.CarData.Id == carId);

    /// <summary>The analytics records written so far, as (key, parameters).</summary>
    public List<(string Key, Dictionary<string, string> P)> Records() => F.Records();

    public void Dispose()
    {
        MedeRewardAd.HostNotUseAd = false;
        F.Dispose();
    }
}
