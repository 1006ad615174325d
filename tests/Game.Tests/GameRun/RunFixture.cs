/*
 * Sets up and tears down the world that run tests play in. The constructor gives a bare world with
 * the game's shared state reset, enough for tests of input or single objects; BuildRun adds the
 * car, road, optional plane and controllers, and answers the chain's events as they are published.
 * Step then advances everything at a fixed rate. Handlers go onto a process-wide observer, so a
 * fixture has to be disposed before the next one is made.
 */
using NitroLane.Testing;
using System.Numerics;
using NitroLane.Engine;

namespace NitroLane.Tests.GameRun;

/// <summary>
/// A headless run scene built from the shipped templates: the car, the initial road piece and plane, the road
/// chain's controller and the player controller, with the run manager's answers to the chain's events.
/// </summary>
sealed class RunFixture : IDisposable
{
    public const float Dt = 1f / 60f;
    public readonly World W;
    /// <summary>
    /// Filled only for the kinds passed to Record, in the order they are published.
    /// </summary>
    public readonly List<(ObserverEventContent kind, object param)> Events = new();
    public PlayerCtrl Player;
    public RoadChangeCtrl Roads;
    public GameObject Car;
    public PlayerMoveAction Move;
    public GameObject Body;
    public GameObject InitRoad;
    public GameObject InitPlane;
    /// <summary>
    /// Keeps the very delegates that were registered, so Dispose can remove the same ones.
    /// </summary>
    readonly List<(ObserverEventContent, OnActionHandler)> m_Handlers = new();

    public RunFixture(int seed = 1)
    {
        // The paths are process-wide and an earlier test may have pointed them at its own fixture folder.
        Application.resourcesPath = NitroLane.Tests.Assets.RepoFiles.Resources;
        W = new World(seed);
        ResetSingletons();
    }

    static void ResetSingletons() => GameState.Reset();

    /// <summary>
    /// Stores the payload as it is, without a copy. For an event whose sender refills one object,
    /// use On and copy it in the handler.
    /// </summary>
    public void Record(params ObserverEventContent[] kinds)
    {
        foreach (var k in kinds)
        {
            var kind = k;
            On(kind, p => Events.Add((kind, p)));
        }
    }

    public void On(ObserverEventContent kind, OnActionHandler h)
    {
        EventObserverMgr.Instance.RegisterAction(ObserverEventType.PlayerCtrlEvent, kind, h);
        m_Handlers.Add((kind, h));
    }

    public static GameObject Spawn(string path)
    {
        // Checked here so that a missing template fails with its path and not later inside
        // Instantiate.
        var proto = Resources.Load(path);
        Assert.True(proto != null, "missing template " + path);
        return EngineObject.Instantiate(proto);
    }

    /// <summary>The car with a body, standing on the initial road; the chain wired as the run manager wires it.</summary>
    public RunFixture BuildRun(string carMesh = "CarSport01", bool planes = true)
    {
        InitRoad = Spawn(GameTags.RoadModelPath + "RoadStraight01");
        InitRoad.tag = GameTags.InitRoadTag;
        InitRoad.GetComponent<RoadBehaviour>().InitRoad = true;
        // Without planes InitPlane stays null, so such a run must not touch it.
        if (planes)
        {
            InitPlane = Spawn(GameTags.PlaneModelPath);
            InitPlane.tag = GameTags.InitPlaneTag;
            InitPlane.GetComponent<PlaneBehaviour>().IsInitPlane = true;
            InitPlane.transform.position = new Vector3(-90f, -1.9f, 0f);
            InitPlane.transform.localEulerAngles = new Vector3(-90f, 0f, 0f);
        }
        Car = Spawn("Common/PlayerCar");
        Car.transform.position = new Vector3(0f, -2f, 0f);
        Body = Spawn(GameTags.CarModelPath + carMesh);
        // Passing false keeps the body's local pose, so it takes its place from the Mesh child
        // instead of holding its world position.
        Body.transform.SetParent(BaseOption.FindChild(Car, "Mesh").transform, false);
        Body.AddComponent<ColliderSensor>();
        Move = Car.GetComponent<PlayerMoveAction>();
        Car.GetComponent<PlayerBehaviour>().SetMeshObj(Body);

        var ctrls = new GameObject("GameRunCtrls");
        var p = new GameObject("PlayerCtrl");
        p.transform.SetParent(ctrls.transform);
        Player = p.AddComponent<PlayerCtrl>();
        var r = new GameObject("RoadChangeCtrl");
        r.transform.SetParent(ctrls.transform);
        // Both actions are added before the controller, so they are already on the object when it
        // arrives.
        r.AddComponent<RoadChangeAction>();
        r.AddComponent<PlaneChangeAction>();
        Roads = r.AddComponent<RoadChangeCtrl>();

        // Handlers are registered before the player is spawned and the chain is set up, so events
        // raised by either call are answered. They read Roads and Player when they fire.
        On(ObserverEventContent.RoadSpawn, _ => Roads.SpawnNewRoad(Player.GetCurSpeed(), 1, 1));
        On(ObserverEventContent.RoadDespawn, _ => Roads.DespawnRoad());
        On(ObserverEventContent.AddWayPoints, list =>
        {
            // The new points are added first, so the player is handed the whole path and not just
            // the latest piece.
            Roads.AddWayPoints((List<Vector3>)list);
            Player.StartMove(Roads.MoveWayPoints);
        });
        On(ObserverEventContent.PlaneSpawn, _ => Roads.SpawnNewPlane());
        On(ObserverEventContent.PlaneDespawn, _ => Roads.DespawnPlane());

        Player.SpawnPlayer();
        Roads.SetActionProperty();
        return this;
    }

    public void Step(int frames = 1)
    {
        // Dt is a sixtieth of a second, so 60 frames make one second of game time.
        for (int i = 0; i < frames; i++) W.Step(Dt);
    }

    public void Dispose()
    {
        // Handlers come off before the reset, while the observer they were registered with is
        // still the current one.
        foreach (var (k, h) in m_Handlers) EventObserverMgr.Instance.RemoveEventListener(ObserverEventType.PlayerCtrlEvent, k, h);
        ResetSingletons();
    }
}
