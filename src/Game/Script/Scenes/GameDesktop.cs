namespace NitroLane;

/// <summary>
/// Desktop conventions on top of the game: the host's ad flag, and Esc. Esc is the close button of what is in
/// front: of an ad overlay (nothing beneath it is touched), else of the front window when that window has a
/// close button of its own (a window without one, such as the result or fail window, stays as it is); with no
/// window open it leaves the garage, manual and shop for the start screen.
/// </summary>
public static class GameDesktop
{
    public static void Install(EngineHost host)
    {
        Vorlik.MedeRewardAd.HostNotUseAd = host.Options.NotUseAd;
        host.BeforeFrame += HandleKeys;
    }

    /// <summary>The desktop keys of this frame's input.</summary>
    public static void HandleKeys(World world)
    {
        if (world.Input.GetKeyDown(KeyCode.Escape)) Back(world);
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
        return false;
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
