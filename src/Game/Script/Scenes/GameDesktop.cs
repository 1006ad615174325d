namespace NitroLane;

/// <summary>
/// Desktop conventions on top of the game: the host's ad flag, and Esc closing the front window or, in the
/// garage, manual and shop, going back to the start screen.
/// </summary>
public static class GameDesktop
{
    public static void Install(EngineHost host)
    {
        Vorlik.MedeRewardAd.HostNotUseAd = host.Options.NotUseAd;
        host.BeforeFrame += OnFrame;
    }

    static void OnFrame(World world)
    {
        if (world.Input.GetKeyDown(KeyCode.Escape)) Back(world);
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
