using System.Numerics;
using System.Text.Json;
using NitroLane.Engine;
using NitroLane.Tests.Scenes;
using Vorlik;

namespace NitroLane.Tests.GameRun.Flow;

/// <summary>
/// The game booted headless to the start screen and tapped into a run: the run manager, its HUD and the
/// analytics records of the data folder at hand; a scripted finger holds and releases the pointer.
/// </summary>
sealed class RunKit : IDisposable
{
    public static readonly Vector2 Finger = new(360, 380);
    public readonly GameFlow F;
    public GameRunMgr Mgr;
    public UIGameRunCtrl Hud;
    public bool Held;
    /// <summary>Where the finger is; the default is over the road, below the HUD.</summary>
    public Vector2 At = Finger;
    /// <summary>
    /// Takes the road's own pickups and obstacles off as they appear: a test that touches items itself must not
    /// meet a real one by chance, and one that drives must not depend on what the road happens to lay.
    /// </summary>
    public bool EmptyRoad = true;
    readonly List<Transform> m_Clear = new();
    static readonly PoolName[] RoadItemPools = { PoolName.BounceItem, PoolName.Obstacle };

    public RunKit(bool firstRun = false, Action<UserResourceEntity> setup = null, bool rewardAtOnce = true, bool sound = false)
    {
        F = new GameFlow();
        MedeRewardAd.HostNotUseAd = rewardAtOnce;
        if (!firstRun) PlayerPrefs.SetInt(GameTags.FirstPlayGameTag, 1);
        if (sound) PlayerPrefs.SetInt(GameTags.SoundEnableTag, 1);
        F.BootToStart();
        setup?.Invoke(Record);
        F.Press(AutoPlayer.StartButtonPath);
        F.GoTo("GameRun");
        Mgr = F.Get<GameRunMgr>("GameRunMgr");
        Hud = Mgr.UICtrl;
    }

    public UserResourceEntity Record => UserPeresistData.Instance.GetUserResource();
    public World W => F.W;

    /// <summary>Frames with the finger down (accelerating, no steering) or up.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            W.Input.SetPointer(At, Held);
            if (EmptyRoad) ClearRoadItems();
            W.Step(GameFlow.Dt);
        }
    }

    void ClearRoadItems()
    {
        foreach (var name in RoadItemPools)
        {
            var pool = GameObjPool.Instance.GetPool(name);
            if (pool == null) continue;
            m_Clear.Clear();
            foreach (var pp in pool.PrefabPools) m_Clear.AddRange(pp.Spawned);
            foreach (var t in m_Clear) GameObjPool.Instance.DestroyObj(t.gameObject, name);
        }
    }

    public void Seconds(float s) => Step((int)MathF.Round(s * 60f));

    public int StepUntil(Func<bool> done, int limit = 3600, string what = "condition")
    {
        for (int i = 0; i < limit; i++)
        {
            if (done()) return i;
            Step();
        }
        Assert.Fail($"{what} not reached within {limit} frames");
        return -1;
    }

    /// <summary>A live copy of a run template and its collider the car body would touch.</summary>
    public static Transform Item(string path, string tag)
    {
        var go = EngineObject.Instantiate(Resources.Load(path));
        go.transform.position = new Vector3(0, -2, 5);
        var t = go.transform;
        foreach (var c in go.GetComponentsInChildren<Transform>(true))
            if (c.gameObject.tag == tag) return c;
        return t;
    }

    /// <summary>What the car body reports on touching a collider.</summary>
    public static void Touch(Transform t) =>
        EventObserverMgr.Instance.Dispatch(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.ObjCollider,
            new Dictionary<string, object> { [ColliderSensor.ColliderTagKey] = t.gameObject.tag, [ColliderSensor.ColliderTranKey] = t });

    public void Bomb() => Touch(Item(GameTags.ObstacleModelPath + "Bomb", GameTags.BombTag));

    /// <summary>The analytics records written so far, as (key, parameters).</summary>
    public List<(string Key, Dictionary<string, string> P)> Records() => F.Records();

    public UserResourceEntity SavedRecord() => F.SavedRecord();

    public static GameObject Window(string path) => GameFlow.Window(path);

    public void Press(GameObject go)
    {
        bool held = Held;
        Held = false;
        Step();
        F.Press(go);
        Held = held;
    }

    public void Press(Button b) => Press(b.gameObject);

    public void Dispose()
    {
        MedeRewardAd.HostNotUseAd = false;
        F.Dispose();
        F.DeleteData();
    }
}
