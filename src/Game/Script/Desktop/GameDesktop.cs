namespace NitroLane;

/// <summary>
/// Desktop conventions on top of the game: the host's ad flags, Esc, Enter and the pad's buttons. Esc (or the
/// pad's B) is the close button of what is in front: of an ad overlay (nothing beneath it is touched), else of
/// the front window when that window has a close button of its own (a window without one, such as the result
/// or fail window, stays as it is); with no window open it leaves the garage, manual and shop for the start
/// screen. Enter or Space (or the pad's A) presses the front window's main button, or the start button on the
/// start screen.
/// </summary>
public static class GameDesktop
{
    public static void Install(EngineHost host, GameFlags flags)
    {
        Vorlik.MedeRewardAd.HostNotUseAd = flags.NotUseAd;
        if (flags.AdNoFill) Vorlik.AdMediation.FillEnabled = false;
        host.BeforeFrame += HandleKeys;
    }

    /// <summary>The desktop keys of this frame's input.</summary>
    public static void HandleKeys(World world)
    {
        var input = world.Input;
        FollowFocus(world);
        if (input.GetPadButtonDown(PadButton.Start))
        {
            if (RunPause.IsPaused(world)) RunPause.Resume(world);
            else RunPause.TryPause(world);
        }
        else if (input.GetKeyDown(KeyCode.Escape) || input.GetPadButtonDown(PadButton.B)) Back(world);
        else if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.Space) || input.GetPadButtonDown(PadButton.A)) PressMainButton(world);
    }

    static bool s_Focused = true;
    static World s_FocusWorld;

    /// <summary>
    /// The window losing its focus (or being minimised) is the desktop's "app paused": the ad stand-in hears
    /// of it, and a run being driven pauses. Getting the focus back is "resumed"; the run stays paused until
    /// the player resumes it.
    /// </summary>
    static void FollowFocus(World world)
    {
        bool focused = world.Input.Focused;
        // A new world (a test's) starts from its own focus, not from the last world's.
        if (world != s_FocusWorld)
        {
            s_FocusWorld = world;
            s_Focused = true;
        }
        if (focused == s_Focused) return;
        s_Focused = focused;
        foreach (var mediation in world.FindAll<Vorlik.MedeInitor>()) mediation.OnApplicationPause(!focused);
        if (!focused) RunPause.TryPause(world);
    }

    /// <summary>Presses the main button of the front window (or the start screen's start button); true when one was pressed.</summary>
    public static bool PressMainButton(World world)
    {
        if (!SceneMgrMaster.HasInstance || SceneMgrMaster.Instance.NextScene != SceneType.None) return false;
        if (Vorlik.AdMediation.Showing != null) return false;
        var window = FrontWindow(world);
        // A window that has not had its first frame has not set up its buttons yet.
        if (window != null && !window.HasStarted) return false;
        Button b = window != null ? MainButtonOf(window) : StartButton(world);
        if (b == null || !b.isActiveAndEnabled || !b.interactable) return false;
        b.onClick.Invoke();
        return true;
    }

    /// <summary>Collect on the result windows; the close button on the others.</summary>
    static Button MainButtonOf(UIOpenWindowsBase window) => window switch
    {
        UIGameRunCompleteWindow done => done.DoneBut,
        UIFailWindow fail => fail.InsertAdBut != null && fail.InsertAdBut.gameObject.activeInHierarchy ? fail.InsertAdBut : fail.DoneBut,
        UIPauseWindow pause => pause.ResumeBut,
        _ => window.CloseButton,
    };

    static Button StartButton(World world)
    {
        if (SceneMgrMaster.Instance.CurrentScene?.name != nameof(SceneType.GameStart)) return null;
        var go = world.Find(AutoPlayer.StartButtonPath);
        return go != null ? go.GetComponent<Button>() : null;
    }

    /// <summary>What Esc does; true when it did something.</summary>
    public static bool Back(World world)
    {
        var ad = Vorlik.AdMediation.Showing;
        if (ad != null)
        {
            if (!ad.CanClose) return false;
            ad.OnCloseClicked();
            return true;
        }
        // Nothing while a scene change is under way: the loading screen is up.
        if (!SceneMgrMaster.HasInstance || SceneMgrMaster.Instance.NextScene != SceneType.None) return false;
        var window = FrontWindow(world);
        if (window != null)
        {
            // The window's own close button, pressed: a window without one is not Esc's to close.
            var close = window.CloseButton;
            if (close == null || !close.gameObject.activeInHierarchy || !close.IsInteractable()) return false;
            close.onClick.Invoke();
            return true;
        }
        string scene = SceneMgrMaster.Instance.CurrentScene?.name;
        if (scene is nameof(SceneType.Category) or nameof(SceneType.Manual) or nameof(SceneType.Shop))
        {
            EventObserverMgr.Instance.Dispatch(ObserverEventType.SceneActEvent, ObserverEventContent.EnterNewScene, SceneType.GameStart);
            return true;
        }
        // With nothing in front, Esc during a run pauses it.
        return RunPause.TryPause(world);
    }

    /// <summary>The open window drawn in front: the last among its siblings; one already closing does not count.</summary>
    public static UIOpenWindowsBase FrontWindow(World world)
    {
        UIOpenWindowsBase front = null;
        var views = UIViewMgr.Instance;
        foreach (var w in world.FindAll<UIOpenWindowsBase>())
        {
            if (w == null || !w.gameObject.activeInHierarchy || string.IsNullOrEmpty(w.WindowName)) continue;
            if (!views.IsRegistered(w.WindowName) || w.transform.localScale.X == 0f || views.IsClosing(w)) continue;
            if (front == null || w.transform.GetSiblingIndex() > front.transform.GetSiblingIndex()) front = w;
        }
        return front;
    }
}
