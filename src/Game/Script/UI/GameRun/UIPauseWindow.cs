namespace NitroLane;

/// <summary>
/// The pause window of a run: resume, the settings window, or leave the run (settled as the fail window's
/// collect). Its close button resumes. While it lives it also applies the settings window's sound and
/// vibration switches, which the start screen's manager handles elsewhere.
/// </summary>
public class UIPauseWindow : UIOpenWindowsBase
{
    private Button m_ResumeBut;
    private Button m_SettingBut;
    private Button m_LeaveBut;

    public Button ResumeBut => m_ResumeBut;
    public Button SettingBut => m_SettingBut;
    public Button LeaveBut => m_LeaveBut;

    public override void GetMemberReference()
    {
        base.GetMemberReference();
        WindowName = GameTags.UIPauseWindow;
        m_ResumeBut = BaseOption.FindChild<Button>(gameObject, "ResumeBut");
        m_SettingBut = BaseOption.FindChild<Button>(gameObject, "SettingBut");
        m_LeaveBut = BaseOption.FindChild<Button>(gameObject, "LeaveBut");
        m_ResumeBut?.onClick.AddListener(ResumeButClick);
        m_SettingBut?.onClick.AddListener(SettingButClick);
        m_LeaveBut?.onClick.AddListener(LeaveButClick);
        var bus = EventObserverMgr.Instance;
        bus.RegisterAction(ObserverEventType.SceneActEvent, ObserverEventContent.CloseAudio, CloseAudioMethod);
        bus.RegisterAction(ObserverEventType.SceneActEvent, ObserverEventContent.CloseShock, CloseShockMethod);
    }

    public override void DestroySelf()
    {
        base.DestroySelf();
        m_ResumeBut?.onClick.RemoveListener(ResumeButClick);
        m_SettingBut?.onClick.RemoveListener(SettingButClick);
        m_LeaveBut?.onClick.RemoveListener(LeaveButClick);
        var bus = EventObserverMgr.Instance;
        bus.RemoveEventListener(ObserverEventType.SceneActEvent, ObserverEventContent.CloseAudio, CloseAudioMethod);
        bus.RemoveEventListener(ObserverEventType.SceneActEvent, ObserverEventContent.CloseShock, CloseShockMethod);
        // A window that goes with its scene must not leave the world standing still.
        RunPause.Forget(World.CurrentOrNull);
    }

    public override void CloseButClick() => RunPause.Resume(World.Current);

    private void ResumeButClick() => RunPause.Resume(World.Current);

    private void SettingButClick() => RunPause.OpenSettings(World.Current);

    private void LeaveButClick() => RunPause.Leave(World.Current);

    private void CloseAudioMethod(object on) => GameSettings.ApplySound((bool)on);

    private void CloseShockMethod(object on) => GameSettings.ApplyShock((bool)on);
}
