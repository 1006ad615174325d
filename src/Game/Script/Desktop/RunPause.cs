namespace NitroLane;

/// <summary>
/// Pausing a run on the desktop: Esc or the pad's Start while driving, or the window losing its focus, opens
/// the pause window and holds the world pause (the same one the ad overlays hold), so the clock, timers,
/// tweens, routines, physics and music stand still; the window itself runs. Resume lets go; leaving the run
/// lets go and settles it as the fail window's collect does (the distance's coins with the car's bonus).
/// </summary>
public static class RunPause
{
    // The pause's owner: one pause window at a time.
    static readonly object s_Owner = new();

    public static bool IsPaused(World world) => world != null && world.Pause.IsHeldBy(s_Owner);

    static GameRunMgr RunManager(World world)
    {
        if (!SceneMgrMaster.HasInstance || SceneMgrMaster.Instance.NextScene != SceneType.None) return null;
        if (SceneMgrMaster.Instance.CurrentScene?.name != nameof(SceneType.GameRun)) return null;
        var mgrs = world.FindAll<GameRunMgr>();
        return mgrs.Count > 0 ? mgrs[0] : null;
    }

    /// <summary>A run is being driven: the run scene is in, no window or ad is up, no bomb has ended it and the finish has not begun.</summary>
    public static bool CanPause(World world)
    {
        if (IsPaused(world) || Vorlik.AdMediation.Showing != null) return false;
        var mgr = RunManager(world);
        if (mgr == null || mgr.IsOver || GameDesktop.FrontWindow(world) != null) return false;
        var move = mgr.PlayerCtrl?.PlayerBeha?.MoveAction;
        return move == null || !move.IsFinishRoad;
    }

    /// <summary>Opens the pause window and stops the world, when a run is being driven; true when it did.</summary>
    public static bool TryPause(World world)
    {
        if (!CanPause(world)) return false;
        world.Pause.Hold(s_Owner);
        EventObserverMgr.Instance.Dispatch(ObserverEventType.SceneActEvent, ObserverEventContent.OpenWindowUI, GameTags.UIPauseWindow);
        Log.Info("run paused");
        return true;
    }

    public static void Resume(World world)
    {
        if (!IsPaused(world)) return;
        EventObserverMgr.Instance.Dispatch(ObserverEventType.SceneActEvent, ObserverEventContent.CloseWindowUI, GameTags.UIPauseWindow);
        world.Pause.Release(s_Owner);
        Log.Info("run resumed");
    }

    /// <summary>Drops the hold without touching windows (the pause window went with its scene).</summary>
    public static void Forget(World world) => world?.Pause.Release(s_Owner);

    /// <summary>The settings window over the pause window; it runs while the world stands still.</summary>
    public static void OpenSettings(World world)
    {
        EventObserverMgr.Instance.Dispatch(ObserverEventType.SceneActEvent, ObserverEventContent.OpenWindowUI, GameTags.UISettingWindow);
        foreach (var w in world.FindAll<UISettingWindow>())
            if (w.GetComponent<RunWhilePaused>() == null) w.gameObject.AddComponent<RunWhilePaused>();
    }

    /// <summary>Ends the run from the pause window, paying what the fail window's collect would: the distance's coins and the bonus.</summary>
    public static void Leave(World world)
    {
        var mgr = RunManager(world);
        if (mgr != null)
        {
            int distance = (int)mgr.PlayerCtrl.GetPlayerMoveDistance();
            if (distance < 0) distance = 0;
            int coins = distance + int.Parse(RunPayout.AdjustCoin(distance.ToString(), mgr.PlayerCtrl.GetMaxCoinUp()));
            Log.Info($"run left from the pause window: {distance} m, {coins} coins");
            // Settled while the pause window is up (the run manager settles only under a window of the run's end).
            EventObserverMgr.Instance.Dispatch(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.RunFail, coins);
        }
        Resume(world);
    }
}
