namespace NitroLane;

/// <summary>
/// Manager of a scene whose screens are not built yet (the garage and the manual for now): hides the start
/// scene's car and showroom, closes the loader, and its exit button returns to <see cref="ExitTo"/>.
/// </summary>
public class StandInSceneMgr : AbstractMgrBase
{
    /// <summary>The canvas holding the "ExitBut" button.</summary>
    public string CanvasName = "";
    public SceneType ExitTo = SceneType.GameStart;

    private Button m_ExitBut;

    public override void GetMemberReference()
    {
        SceneDontDesObjCheck.Instance.EnableDontSaveObj(false);
        m_ExitBut = BaseOption.FindChild<Button>(GameObject.Find(CanvasName), "ExitBut");
        if (m_ExitBut != null) m_ExitBut.onClick.AddListener(ExitButClick);
    }

    public override void OnInit() => SceneMgrMaster.Instance.CloseLoader();

    public override void DestroySelf()
    {
        if (m_ExitBut != null) m_ExitBut.onClick.RemoveListener(ExitButClick);
    }

    private void ExitButClick()
    {
        AudioEffectMgr.Instance.Play(GameTags.CommonButClickAudio, Vector3.Zero, false);
        EventObserverMgr.Instance.Dispatch(ObserverEventType.SceneActEvent, ObserverEventContent.EnterNewScene, ExitTo);
    }
}
