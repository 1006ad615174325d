using Vorlik;

namespace NitroLane;

/// <summary>
/// A scripted finger that plays the game as a player would, through the same pointer the mouse drives:
/// taps start, holds to accelerate and drags to steer around obstacles towards pickups, sits out ads,
/// collects the result (sometimes for a video), revives now and then after a bomb, and starts again.
/// Used for demos, the smoke test and soak runs; it only reads the scene and moves the pointer.
/// </summary>
public sealed class AutoPlayer
{
    public const string StartButtonPath = "GameStartCanvas/BottomButs/TapStartGameBut";

    // Lateral reach of the car's look target (the car's offset range), and how far ahead it looks, in metres.
    const float Reach = 1.5f;
    const float LookAhead = 150f;
    const float CarHalfWidth = 1.3f;
    const float SteerPixelsPerFrame = 3f;

    enum Press { None, Down, Up }

    readonly GameRandom m_Random;
    readonly Vector3[] m_Corners = new Vector3[4];

    Vector2 m_Pointer;
    bool m_Held;
    Press m_Press;
    Vector2 m_PressAt;
    int m_Wait;
    float m_SteerTarget;
    bool m_Driving;
    int m_LastDecisionFrame = -1;
    Button m_StartButton;
    PlayerMoveAction m_Move;
    UIGameRunCtrl m_Hud;
    bool m_Ending;

    /// <summary>Share of results collected with a video (times three) and of bomb hits revived.</summary>
    public float VideoChance = 0.3f;
    public float ReviveChance = 0.5f;
    /// <summary>
    /// With more than this many seconds left the finger steers into obstacles: time pickups can come faster than
    /// the clock runs down at speed, and a soak run must come to its end (a bomb ends it, a crash slows the car).
    /// </summary>
    public float EndRunAbove = 40f;
    /// <summary>A revived run is driven at least this long (launched time) before the finger seeks its end again.</summary>
    public float DriveAfterRevive = 12f;
    float m_ReviveDriving = -1f;

    public int Taps { get; private set; }
    public int Results { get; private set; }
    public int Fails { get; private set; }
    public int Revives { get; private set; }
    string m_State = "idle";

    /// <summary>What the finger is doing: idle, start, waiting, driving, tutorial, result, fail, ad. Changes go to the log.</summary>
    public string State
    {
        get => m_State;
        private set
        {
            if (m_State == value) return;
            m_State = value;
            Log.Info("autoplay: " + value + Counts());
        }
    }

    string Counts() => $" (taps {Taps}, results {Results}, fails {Fails}, revives {Revives})";

    public AutoPlayer(int seed = 1) => m_Random = new GameRandom(seed);

    /// <summary>Makes the host's frames start with the scripted finger (after the device input, in its place).</summary>
    public static AutoPlayer Install(EngineHost host)
    {
        var player = new AutoPlayer(host.Options.SeedGiven ? host.Options.Seed : 1);
        host.InputSources += player.Drive;
        Log.Info("autoplay: a scripted finger plays");
        return player;
    }

    /// <summary>One frame of the finger: decides what to do from the scene and sets the world's pointer.</summary>
    public void Drive(World world)
    {
        var screen = new Vector2(world.Screen.Width, world.Screen.Height);
        if (m_Press != Press.None)
        {
            StepPress(world);
            return;
        }
        if (m_Wait > 0)
        {
            m_Wait--;
            Apply(world);
            return;
        }
        if (HandleAd(world) || HandleRunWindows(world) || HandleStart(world, screen))
        {
            Apply(world);
            return;
        }
        DriveCar(world, screen);
        Apply(world);
    }

    void Apply(World world) => world.Input.SetPointer(m_Pointer, m_Held);

    // A tap: pointer down over the target for a frame, then up; the click lands on release.
    void Tap(Vector2 at)
    {
        m_Press = Press.Down;
        m_PressAt = at;
        m_Driving = false;
        Taps++;
    }

    void StepPress(World world)
    {
        if (m_Press == Press.Down)
        {
            // Lift first if the finger was down (driving), so the press starts fresh.
            if (m_Held)
            {
                m_Held = false;
                Apply(world);
                return;
            }
            m_Pointer = m_PressAt;
            m_Held = true;
            m_Press = Press.Up;
        }
        else
        {
            m_Held = false;
            m_Press = Press.None;
            m_Wait = 20;
        }
        Apply(world);
    }

    bool TapIfShown(Button b)
    {
        if (b == null || !b.gameObject.activeInHierarchy || !b.interactable) return false;
        if (!(b.transform is RectTransform rt)) return false;
        rt.GetWorldCorners(m_Corners);
        var c = (m_Corners[0] + m_Corners[2]) * 0.5f;
        Tap(RectTransformUtility.WorldToScreenPoint(null, c));
        return true;
    }

    bool HandleAd(World world)
    {
        var ad = AdMediation.Showing;
        if (ad == null) return false;
        State = "ad";
        if (m_Held) { m_Held = false; return true; }
        // Watch a rewarded video to the end; an interstitial as soon as it can be closed.
        float need = ad.AdKind == AdOverlay.Kind.Rewarded ? AdMediation.RewardSeconds + 0.2f : AdMediation.InterstitialSeconds + 0.2f;
        if (ad.Elapsed >= need) TapIfShown(ad.CloseButton);
        return true;
    }

    bool HandleRunWindows(World world)
    {
        var views = UIViewMgr.Instance;
        if (views.GetWindow(GameTags.UICompleteWindow) is UIGameRunCompleteWindow result && result != null && result.gameObject.activeInHierarchy
            && !views.IsClosing(result))
        {
            State = "result";
            if (m_Held) { m_Held = false; return true; }
            if (result.DoneBut != null && result.DoneBut.gameObject.activeInHierarchy)
            {
                bool video = m_Random.Range(0f, 1f) < VideoChance;
                if (TapIfShown(video ? result.VideoBut : result.DoneBut) || TapIfShown(result.DoneBut)) Results++;
            }
            return true;
        }
        // A fail window fading out after a revive is no longer the player's business: the run goes on.
        if (views.GetWindow(GameTags.UIFailWindow) is UIFailWindow fail && fail != null && fail.gameObject.activeInHierarchy
            && !views.IsClosing(fail) && !fail.Revived)
        {
            State = "fail";
            if (m_Held) { m_Held = false; return true; }
            if (fail.IsCounting)
            {
                // Decide once per offer, a moment after it shows.
                if (fail.DoneBut != null && fail.DoneBut.gameObject.activeInHierarchy)
                {
                    if (m_Random.Range(0f, 1f) < ReviveChance)
                    {
                        if (TapIfShown(fail.VideoBut))
                        {
                            Revives++;
                            m_Ending = false;
                            m_ReviveDriving = 0f;
                        }
                    }
                    else TapIfShown(fail.DoneBut);
                }
                return true;
            }
            if (fail.InsertAdBut != null && fail.InsertAdBut.gameObject.activeInHierarchy)
            {
                bool video = m_Random.Range(0f, 1f) < VideoChance;
                if (TapIfShown(video ? fail.AwardBut : fail.InsertAdBut)) Fails++;
            }
            return true;
        }
        return false;
    }

    static string CurrentScene =>
        SceneMgrMaster.HasInstance && SceneMgrMaster.Instance.CurrentScene != null ? SceneMgrMaster.Instance.CurrentScene.name : null;

    bool HandleStart(World world, Vector2 screen)
    {
        if (CurrentScene != nameof(SceneType.GameStart)) return false;
        if (m_StartButton == null) m_StartButton = world.Find(StartButtonPath)?.GetComponent<Button>();
        if (m_StartButton == null) return true;
        State = "start";
        if (m_Held) { m_Held = false; return true; }
        if (SceneMgrMaster.HasInstance && SceneMgrMaster.Instance.NextScene != SceneType.None) return true;
        TapIfShown(m_StartButton);
        return true;
    }

    void DriveCar(World world, Vector2 screen)
    {
        if (CurrentScene != nameof(SceneType.GameRun) || (SceneMgrMaster.HasInstance && SceneMgrMaster.Instance.NextScene != SceneType.None))
        {
            State = "waiting";
            m_Held = false;
            m_Driving = false;
            m_Ending = false;
            m_ReviveDriving = -1f;
            return;
        }
        if (m_Move == null)
        {
            var found = world.FindWithTag(GameTags.PlayerTag);
            m_Move = found != null ? found.GetComponent<PlayerMoveAction>() : null;
        }
        var move = m_Move;
        var car = move != null ? move.gameObject : null;
        if (car == null)
        {
            State = "waiting";
            m_Held = false;
            return;
        }
        State = "driving";
        if (m_Hud == null) m_Hud = world.Find(GameTags.GameRunCtrls + "/UICtrl")?.GetComponent<UIGameRunCtrl>();
        var tutorial = m_Hud != null ? m_Hud.FirstGame : null;
        if (tutorial != null && tutorial.gameObject.activeInHierarchy && !tutorial.SpeedAdd
            && tutorial.SpeedContent != null && tutorial.SpeedContent.fillAmount <= 0f && m_Held)
        {
            // The tutorial waits for a fresh touch: lift, and the next frame touches down again.
            State = "tutorial";
            m_Held = false;
            m_Driving = false;
            return;
        }
        if (!m_Driving)
        {
            // Touch down in the lower middle of the road, away from the HUD.
            m_Pointer = new Vector2(screen.X * 0.5f, screen.Y * 0.3f);
            m_Held = true;
            m_Driving = true;
            return;
        }
        if (m_ReviveDriving >= 0f && move.LaunchCar) m_ReviveDriving += world.Clock.DeltaTime;
        int frame = world.Clock.FrameCount;
        if (frame - m_LastDecisionFrame >= 6)
        {
            m_LastDecisionFrame = frame;
            m_SteerTarget = ChooseOffset(car.transform, m_Hud != null ? m_Hud.GetRemainTime() : 0f);
        }
        var look = move.LookDir;
        float x = look != null ? look.localPosition.X : 0f;
        float dx = m_SteerTarget - x;
        if (MathF.Abs(dx) < 0.15f) return;
        float step = dx > 0 ? SteerPixelsPerFrame : -SteerPixelsPerFrame;
        float nx = m_Pointer.X + step;
        if (nx < 8f || nx > screen.X - 8f)
        {
            // At the edge of the screen: lift and put the finger down again on the other side of the middle.
            m_Held = false;
            m_Driving = false;
            m_Pointer = new Vector2(screen.X * 0.5f - step * 40f, m_Pointer.Y);
            return;
        }
        m_Pointer = new Vector2(nx, m_Pointer.Y);
    }

    // The lateral offset (car frame) with the least danger ahead and the most pickups.
    float ChooseOffset(Transform car, float timeLeft)
    {
        // Once the clock has run long, the finger keeps ending the run until it is over; a revived run is
        // driven for a while first.
        bool revivedLately = m_ReviveDriving >= 0f && m_ReviveDriving < DriveAfterRevive;
        if (timeLeft > EndRunAbove && !revivedLately) m_Ending = true;
        bool wantBomb = m_Ending;
        var pools = GameObjPool.Instance;
        float best = 0f, bestCost = float.MaxValue;
        for (int i = 0; i <= 6; i++)
        {
            float x = -Reach + i * (Reach / 3f);
            float cost = MathF.Abs(x) * 0.1f;
            cost += Score(pools.GetPool(PoolName.Obstacle), car, x, danger: true, wantBomb);
            cost += Score(pools.GetPool(PoolName.BounceItem), car, x, danger: false, wantBomb);
            if (cost < bestCost)
            {
                bestCost = cost;
                best = x;
            }
        }
        return best;
    }

    static float Score(SpawnPool pool, Transform car, float x, bool danger, bool wantBomb)
    {
        if (pool == null || !pool.IsAlive) return 0f;
        float cost = 0f;
        var prefabs = pool.PrefabPools;
        for (int p = 0; p < prefabs.Count; p++)
        {
            var spawned = prefabs[p].Spawned;
            for (int s = 0; s < spawned.Count; s++)
            {
                var t = spawned[s];
                if (t == null || !t.gameObject.activeInHierarchy) continue;
                var local = car.InverseTransformPoint(t.position);
                if (local.Z < -1f || local.Z > LookAhead) continue;
                float near = 1f - local.Z / LookAhead;
                float overlap = CarHalfWidth * 2f - MathF.Abs(local.X - x);
                if (overlap <= 0f) continue;
                if (danger)
                {
                    var fly = t.GetComponent<ObstacleCtrl>();
                    if (fly != null && fly.IsFly) continue;
                    // Time to end the run: a bomb ends it, any other obstacle stops the car so the clock gains on it.
                    if (wantBomb) cost -= overlap * (2f + 6f * near);
                    else cost += overlap * (1f + 4f * near);
                }
                // Time pickups are steered around: each one adds seconds, and a soak run must come to its end.
                else if (wantBomb || t.GetComponent<TimerBounceCtrl>() != null) cost += overlap * 2f * near;
                else cost -= overlap * 0.3f * near;
            }
        }
        return cost;
    }
}
