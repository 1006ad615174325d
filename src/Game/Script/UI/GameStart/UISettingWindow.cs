/*
 * Keeps the on or off state of sound and vibration and shows it through sprites.
 * GetMemberReference collects widgets and sprites and builds the pages object, then OnInit reads
 * the stored switches and draws them. A press flips the state, redraws it and dispatches the new
 * value. This class neither applies nor stores the setting; that is left to listeners such as
 * UIPauseWindow during a run.
 */
namespace NitroLane;

/// <summary>
/// The settings window: a sound switch and a vibration switch, each reported as it is pressed, and the
/// desktop's pages (volumes, effects, display, controls, the save's export and import).
/// </summary>
public class UISettingWindow : UIOpenWindowsBase
{
    private Image m_SoundIcon;
    private Image m_SoundStateImg;
    private Image m_ShockIcon;
    private Image m_ShockStateImg;
    private Button m_SoundSwitchBut;
    private Button m_ShockSwitchBut;
    /// <summary>
    /// This pair of state sprites serves both switches, while each icon has a pair of its own.
    /// </summary>
    private Sprite m_EnableSprite;
    private Sprite m_UnEnableSprite;
    private Sprite m_SoundEnableSprite;
    private Sprite m_SoundDisableSprite;
    private Sprite m_ShockEnableSprite;
    private Sprite m_ShockDisableSprite;
    /// <summary>
    /// Both switches start as true only until OnInit replaces them with the stored values.
    /// </summary>
    private bool m_SoundOpen = true;
    private bool m_ShockOpen = true;

    private SettingsPages m_Pages;

    public SettingsPages Pages => m_Pages;
    public bool SoundOpen => m_SoundOpen;
    public bool ShockOpen => m_ShockOpen;

    public override void GetMemberReference()
    {
        base.GetMemberReference();
        WindowName = GameTags.UISettingWindow;
        m_SoundIcon = BaseOption.FindChild<Image>(gameObject, "SoundIcon");
        m_ShockIcon = BaseOption.FindChild<Image>(gameObject, "ShockIcon");
        // The same object name is looked up twice, here for the Image that shows the state and
        // below for the Button that takes the press.
        m_SoundStateImg = BaseOption.FindChild<Image>(gameObject, "SoundBut");
        m_ShockStateImg = BaseOption.FindChild<Image>(gameObject, "ShockBut");
        m_SoundSwitchBut = BaseOption.FindChild<Button>(gameObject, "SoundBut");
        m_ShockSwitchBut = BaseOption.FindChild<Button>(gameObject, "ShockBut");
        var res = ResourcesMgr.Instance;
        m_EnableSprite = res.LoadSprite(GameTags.SoundButEnableSprite, true);
        m_UnEnableSprite = res.LoadSprite(GameTags.SoundButUnEnableSprite, true);
        m_SoundEnableSprite = res.LoadSprite(GameTags.SoundIconEnableSprite, true);
        m_SoundDisableSprite = res.LoadSprite(GameTags.SoundIconDisableSprite, true);
        m_ShockEnableSprite = res.LoadSprite(GameTags.ShockIconEnableSprite, true);
        m_ShockDisableSprite = res.LoadSprite(GameTags.ShockIconDisableSprite, true);
        m_SoundSwitchBut?.onClick.AddListener(SoundButClickMethod);
        m_ShockSwitchBut?.onClick.AddListener(ShockButClickMethod);
        // Has to exist before OnInit, which uses it without a null check.
        m_Pages = new SettingsPages(gameObject);
    }

    public override void OnInit()
    {
        base.OnInit();
        // A stored value above 0 means on. A missing key reads as 0, so it shows as off.
        m_SoundOpen = PlayerPrefs.GetInt(GameTags.SoundEnableTag, 0) > 0;
        m_ShockOpen = PlayerPrefs.GetInt(GameTags.ShockEnableTag, 0) > 0;
        // Only the sprites are set here; no event goes out, so opening the window does not report
        // a change.
        SetAudioEnable(m_SoundOpen);
        SetShockEnable(m_ShockOpen);
        m_Pages.ShowPage(0);
        m_Pages.Refresh();
    }

    public override void DestroySelf()
    {
        base.DestroySelf();
        m_SoundSwitchBut?.onClick.RemoveListener(SoundButClickMethod);
        m_ShockSwitchBut?.onClick.RemoveListener(ShockButClickMethod);
    }

    /// <summary>
    /// Changes the picture only. It leaves m_SoundOpen alone and dispatches nothing, so a caller
    /// that wants a real switch goes through SoundButClickMethod.
    /// </summary>
    public void SetAudioEnable(bool on)
    {
        if (m_SoundStateImg != null) m_SoundStateImg.sprite = on ? m_EnableSprite : m_UnEnableSprite;
        if (m_SoundIcon != null) m_SoundIcon.sprite = on ? m_SoundEnableSprite : m_SoundDisableSprite;
    }

    public void SetShockEnable(bool on)
    {
        if (m_ShockStateImg != null) m_ShockStateImg.sprite = on ? m_EnableSprite : m_UnEnableSprite;
        if (m_ShockIcon != null) m_ShockIcon.sprite = on ? m_ShockEnableSprite : m_ShockDisableSprite;
    }

    public void SoundButClickMethod()
    {
        m_SoundOpen = !m_SoundOpen;
        SetAudioEnable(m_SoundOpen);
        // Despite the event's name, the payload is the new on state: switching from on to off
        // sends false. It must stay a bool, because UIPauseWindow casts it straight to one.
        EventObserverMgr.Instance.Dispatch(ObserverEventType.SceneActEvent, ObserverEventContent.CloseAudio, m_SoundOpen);
    }

    /// <summary>
    /// Works like the sound switch, with true again meaning that vibration is on.
    /// </summary>
    public void ShockButClickMethod()
    {
        m_ShockOpen = !m_ShockOpen;
        SetShockEnable(m_ShockOpen);
        EventObserverMgr.Instance.Dispatch(ObserverEventType.SceneActEvent, ObserverEventContent.CloseShock, m_ShockOpen);
    }
}
