namespace NitroLane.Engine;

// The frame loop: the one place that says what runs when.
public sealed partial class World
{
    /// <summary>When set, each frame's steps are timed into it (the bench's look inside a frame); none by default.</summary>
    public FrameStepTimes? StepTimes { get; set; }

    /// <summary>Runs one whole frame of <paramref name="deltaSeconds"/>.</summary>
    public void Step(float deltaSeconds)
    {
        BeginFrame(deltaSeconds);
        RenderCallback?.Invoke();
        EndFrame();
    }

    /// <summary>
    /// Everything of a frame up to (not including) rendering, step by step. Input was set by the backend
    /// before the frame; rendering (3D, canvases, labels) comes between this and <see cref="EndFrame"/>.
    /// </summary>
    public void BeginFrame(float deltaSeconds)
    {
        var t = StepTimes;
        t?.Restart();
        MakeCurrent();
        AdvanceClock(deltaSeconds);
        t?.Mark(FrameStep.Clock);
        AdvanceSceneLoads();
        t?.Mark(FrameStep.SceneLoads);
        RunPendingStarts();
        t?.Mark(FrameStep.Starts);
        RoutePointerToUI();
        t?.Mark(FrameStep.PointerToUI);
        RunFixedSteps();
        t?.Mark(FrameStep.FixedSteps);
        RunUpdates();
        t?.Mark(FrameStep.Updates);
        RunFrameRoutines();
        t?.Mark(FrameStep.FrameRoutines);
        RunTimers();
        t?.Mark(FrameStep.Timers);
        CullPools();
        t?.Mark(FrameStep.Pools);
        RunTweens();
        t?.Mark(FrameStep.Tweens);
        RunLateUpdates();
        t?.Mark(FrameStep.LateUpdates);
        MoveVirtualCameras();
        t?.Mark(FrameStep.Cameras);
        SettleUI();
        t?.Mark(FrameStep.SettleUI);
        AdvanceAudio();
        t?.Mark(FrameStep.Audio);
    }

    /// <summary>The steps after rendering: end-of-frame routines, then the one flush point of destructions.</summary>
    public void EndFrame()
    {
        var t = StepTimes;
        t?.Mark(FrameStep.Render);
        RunEndOfFrameRoutines();
        t?.Mark(FrameStep.EndOfFrameRoutines);
        FlushDestroyed();
        t?.Mark(FrameStep.Destroy);
        Input.EndFrame();
        t?.Mark(FrameStep.InputEnd);
    }

    void AdvanceClock(float deltaSeconds) => Clock.Advance(deltaSeconds, Pause.IsPaused);

    // Progress of asynchronous loads; a finished one builds its scene and runs its creation callbacks.
    void AdvanceSceneLoads() => Scenes.Update();

    // Pointer events reach the UI before any game code reads the raw pointer.
    void RoutePointerToUI() => UI.ProcessInput();

    // Fixed updates and physics at the fixed step, at most four a frame; a paused world takes none.
    void RunFixedSteps()
    {
        var clock = Clock;
        clock.FixedAccumulator += clock.DeltaTime;
        int steps = 0;
        while (!Pause.IsPaused && clock.FixedAccumulator >= clock.FixedDeltaTime - 1e-6f && steps < 4)
        {
            clock.FixedAccumulator -= clock.FixedDeltaTime;
            steps++;
            CallList(m_FixedUpdates, 1);
            Physics.Step();
        }
        if (steps == 4) clock.FixedAccumulator = 0;
    }

    void RunUpdates() => CallList(m_Updates, 0);

    void RunFrameRoutines() => Routines.Update(RoutineScheduler.Phase.Frame);

    // Timers count on the game clock, which a pause holds still.
    void RunTimers()
    {
        if (!Pause.IsPaused) Timers.Update();
    }

    // Culling waits on game time, like the waits of the templates' own settings; a pause holds it too.
    void CullPools()
    {
        if (!Pause.IsPaused) Pools.Update(Clock.DeltaTime);
    }

    void RunTweens() => Tweening.Update();

    void RunLateUpdates() => CallList(m_LateUpdates, 2);

    // After the late updates, so targets moved this frame are where the cameras look.
    void MoveVirtualCameras() => m_VirtualCameras?.Update(Clock.DeltaTime, Clock.UnscaledDeltaTime);

    // Scroll gliding, control tints and layout, after everything that moved or resized the UI this frame.
    void SettleUI() => UI.LateUpdate();

    // Sound plays on in real time; what must stand still under a pause is paused at its source.
    void AdvanceAudio() => Audio.Update(Clock.RealDeltaTime);

    void RunEndOfFrameRoutines() => Routines.Update(RoutineScheduler.Phase.EndOfFrame);

    /// <summary>The immediate-mode label pass; the window backend calls it while drawing.</summary>
    public void RunGuiPass()
    {
        var list = m_Guis;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (!s.isActiveAndEnabled) continue;
            try { s.OnGUI(); }
            catch (Exception e) { Log.Error($"OnGUI of {s.GetType().Name} failed: {e}"); }
        }
    }

    // One loop per callback kind keeps the hot path free of branching on the kind; each reads only the script
    // itself (its object's activity is copied onto it), so a long list does not visit every object too.
    void CallList(List<ScriptComponent> list, int kind)
    {
        if (Pause.IsPaused) CallWhilePaused(list, kind);
        else if (kind == 0) CallUpdates(list);
        else if (kind == 1) CallFixedUpdates(list);
        else CallLateUpdates(list);
    }

    /// <summary>A paused world calls only what runs while paused; the slow path is fine then.</summary>
    void CallWhilePaused(List<ScriptComponent> list, int kind)
    {
        for (int i = 0; i < list.Count && Pause.IsPaused; i++)
        {
            var s = list[i];
            if (s.m_Destroyed || !s.m_Enabled || !s.m_GameObject.m_ActiveInHierarchy || !WorldPause.RunsWhilePaused(s)) continue;
            try
            {
                if (kind == 0) s.CallUpdate();
                else if (kind == 1) s.CallFixedUpdate();
                else s.CallLateUpdate();
            }
            catch (Exception e) { Log.Error($"{(kind == 0 ? "Update" : kind == 1 ? "FixedUpdate" : "LateUpdate")} of {s.GetType().Name} on '{SafePath(s)}' failed: {e}"); }
        }
    }

    static void CallUpdates(List<ScriptComponent> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (s.m_Destroyed || !s.m_Enabled || !s.m_ObjectActive) continue;
            try { s.CallUpdate(); }
            catch (Exception e) { Log.Error($"Update of {s.GetType().Name} on '{SafePath(s)}' failed: {e}"); }
        }
    }

    static void CallFixedUpdates(List<ScriptComponent> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (s.m_Destroyed || !s.m_Enabled || !s.m_ObjectActive) continue;
            try { s.CallFixedUpdate(); }
            catch (Exception e) { Log.Error($"FixedUpdate of {s.GetType().Name} on '{SafePath(s)}' failed: {e}"); }
        }
    }

    static void CallLateUpdates(List<ScriptComponent> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (s.m_Destroyed || !s.m_Enabled || !s.m_ObjectActive) continue;
            try { s.CallLateUpdate(); }
            catch (Exception e) { Log.Error($"LateUpdate of {s.GetType().Name} on '{SafePath(s)}' failed: {e}"); }
        }
    }
}
