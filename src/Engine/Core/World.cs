namespace NitroLane.Engine;

/// <summary>
/// The engine root: scenes, objects, the frame loop and the subsystems. One world is current per thread;
/// game code reaches it through the static facades (Time, Input, GameObject.Find, ...).
/// Its parts, a file each: the subsystems (World.Subsystems.cs), scenes, lookup, activation and the
/// lifecycle callbacks, instantiation, destruction, and the frame (World.Frame.cs), whose steps in order are
/// the one place that says what runs when.
/// </summary>
public sealed partial class World
{
    [ThreadStatic] static World? s_Current;

    public static World Current => s_Current ?? throw new InvalidOperationException("no engine world is current on this thread");

    public static World? CurrentOrNull => s_Current;

    public void MakeCurrent() => s_Current = this;

    public Clock Clock { get; } = new();
    /// <summary>Holds the game's clock still while any owner asks (see <see cref="WorldPause"/>).</summary>
    public WorldPause Pause { get; } = new();
    public InputState Input { get; } = new();

    /// <summary>How the window presents this world (full screen, render scale, frame cap, blur, FPS read-out).</summary>
    public DisplaySettings Display { get; } = new();
    public GameRandom Random { get; }
    public RoutineScheduler Routines { get; }
    public Screen Screen { get; } = new();
    public SceneLoader Scenes { get; }

    /// <summary>Called between the late updates and the end of the frame; the window backend draws here.</summary>
    public Action? RenderCallback;

    readonly List<Scene> m_Scenes = new();
    internal readonly Scene m_DontDestroy;
    Scene m_Active;

    readonly List<ScriptComponent> m_Updates = new(256);
    readonly List<ScriptComponent> m_FixedUpdates = new(64);
    readonly List<ScriptComponent> m_LateUpdates = new(64);
    readonly List<ScriptComponent> m_Guis = new(8);
    List<ScriptComponent> m_PendingStart = new(64);
    List<ScriptComponent> m_StartSwap = new(64);
    readonly List<EngineObject> m_DestroyQueue = new(64);
    readonly List<EngineObject> m_DestroySwap = new(64);
    bool m_ListsNeedCompaction;
    /// <summary>Destroyed pool instances kept for the next copy of the same template (see <see cref="RecycleStore"/>).</summary>
    internal readonly RecycleStore Recycler = new();

    public World(int seed = 0)
    {
        Random = new GameRandom(seed);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneLoader(this);
        m_DontDestroy = new Scene("DontDestroyOnLoad", null) { isLoaded = true, isDontDestroyOnLoad = true };
        m_Active = new Scene("Untitled", null) { isLoaded = true };
        m_Scenes.Add(m_Active);
        MakeCurrent();
        // Resources first: the other subsystems may load while they are made.
        Resources = new ResourceRoot(this);
        Physics = new PhysicsWorld(this);
        Timers = new TimerScheduler(this);
        Tweening = new TweenManager(this);
        Pools = new SpawnPoolRegistry(this);
        UI = new UISystem(this);
        RenderSettings = new RenderSettings();
        Renderables = new RenderRegistry();
        Audio = new AudioSystem();
    }

    /// <summary>Destroys everything; the world is unusable afterwards.</summary>
    public void Shutdown()
    {
        foreach (var s in m_Scenes.ToArray()) RemoveScene(s);
        foreach (var r in m_DontDestroy.m_Roots.ToArray()) DestroyNow(r);
        FlushDestroyed();
        if (s_Current == this) s_Current = null;
    }
}
