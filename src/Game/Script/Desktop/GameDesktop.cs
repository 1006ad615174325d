namespace NitroLane;

/// <summary>
/// Desktop conventions on top of the game: the host's ad flags; Esc (or the pad's B) closing the front window
/// or, in the garage, manual and shop, going back to the start screen; Enter or Space (or the pad's A)
/// pressing the front window's main button, or the start button on the start screen.
/// </summary>
public static class GameDesktop
{
    public static void Install(EngineHost host)
    {
        Vorlik.MedeRewardAd.HostNotUseAd = host.Options.NotUseAd;
        if (host.Options.AdNoFill) Vorlik.AdMediation.FillEnabled = false;
        host.BeforeFrame += OnFrame;
    }

    static void OnFrame(World world)
    {
        var input = world.Input;
        if (input.GetKeyDown(KeyCode.Escape) || input.GetPadButtonDown(PadButton.B)) Back(world);
        else if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.Space) || input.GetPadButtonDown(PadButton.A)) PressMainButton(world);
    }

    /// <summary>Presses the main button of the front window (or the start screen's start button); true when one was pressed.</summary>
    public static bool PressMainButton(World world)
    {
        if (!SceneMgrMaster.HasInstance || SceneMgrMaster.Instance.NextScene != SceneType.None) return false;
        if (Vorlik.AdMediation.Showing != null) return false;
        var window = FrontWindow(world);
        Button b = window != null ? MainButtonOf(window) : StartButton(world);
        if (b == null || !b.isActiveAndEnabled || !b.interactable) return false;
        b.onClick.Invoke();
        return true;
    }

    /// <summary>Collect on the result windows; the close button on the others.</summary>
    static Button MainButtonOf(UIOpenWindowsBase window) => window switch
    {
        UIGameRunCompleteWindow done => done.DoneBut,
        UIFailWindow fail => fail.DoneBut,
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
        // Nothing while a scene change is under way: the loading screen is up.
        if (!SceneMgrMaster.HasInstance || SceneMgrMaster.Instance.NextScene != SceneType.None) return false;
        var window = FrontWindow(world);
        if (window != null)
        {
            EventObserverMgr.Instance.Dispatch(ObserverEventType.SceneActEvent, ObserverEventContent.CloseWindowUI, window.WindowName);
            return true;
        }
        string scene = SceneMgrMaster.Instance.CurrentScene?.name;
        if (scene is nameof(SceneType.Category) or nameof(SceneType.Manual) or nameof(SceneType.Shop))
        {
            EventObserverMgr.Instance.Dispatch(ObserverEventType.SceneActEvent, ObserverEventContent.EnterNewScene, SceneType.GameStart);
            return true;
        }
        return false;
    }

    /// <summary>The open window drawn in front: the last among its siblings.</summary>
    static UIOpenWindowsBase FrontWindow(World world)
    {
        UIOpenWindowsBase front = null;
        foreach (var w in world.FindAll<UIOpenWindowsBase>())
        {
            if (w == null || !w.gameObject.activeInHierarchy || string.IsNullOrEmpty(w.WindowName)) continue;
            if (!UIViewMgr.Instance.IsRegistered(w.WindowName) || w.transform.localScale.X == 0f) continue;
            if (front == null || w.transform.GetSiblingIndex() > front.transform.GetSiblingIndex()) front = w;
        }
        return front;
    }
}
