namespace NitroLane;

/// <summary>
/// Manager of the loading scene, which is never unloaded: loads each requested scene in the background and
/// lets it activate when the loading bar is full.
/// </summary>
public class GameLoadingMgr : AbstractMgrBase
{
    private UILoadingCtrl m_LoadingCtrl;
    private SceneLoadOperation m_Async;

    /// <summary>The load in progress (for tests and tools).</summary>
    public SceneLoadOperation Async => m_Async;

    public UILoadingCtrl LoadingCtrl => m_LoadingCtrl;

    public override void GetMemberReference()
    {
        SceneMgrMaster.Instance.LoadingScene = this;
        m_LoadingCtrl = BaseOption.FindChild<UILoadingCtrl>(GameObject.Find(GameTags.LoadingCtrls), "UIGameLoadingCtrl");
        Listen(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.GameLoadingSuccessOptionEvent, GameLoadingSuccessMethod);
        Listen(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.QuitGameOptionEvent, ShowQuitGameMethod);
        Listen(ObserverEventType.SceneActEvent, ObserverEventContent.SetBgClear, SetBgClearMethod);
    }

    public override void OnInit() { }

    public override void DestroySelf()
    {
        m_LoadingCtrl = null;
    }

    public void OpenLoading()
    {
        if (m_LoadingCtrl != null)
        {
            m_LoadingCtrl.ResetLoading();
            m_LoadingCtrl.StartLoading();
        }
        m_Async = SceneMgr.LoadScene(SceneMgrMaster.Instance.NextScene, LoadSceneMode.Additive);
        if (m_Async != null) m_Async.allowSceneActivation = false;
    }

    private void GameLoadingSuccessMethod(object parameter)
    {
        if (m_Async != null) m_Async.allowSceneActivation = true;
    }

    private void ShowQuitGameMethod(object parameter) { }

    private void SetBgClearMethod(object parameter)
    {
        if (m_LoadingCtrl != null) m_LoadingCtrl.SetBgClear();
    }
}
