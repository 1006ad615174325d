/*
 * Runs the start screen by turning button presses into sounds and SceneActEvent messages.
 * GetMemberReference finds the widgets under the start canvas and attaches the handlers, OnInit
 * fills in the coin balance, and DestroySelf detaches the handlers. The handlers open no window
 * and load no scene themselves: they dispatch a window path, a scene type or the run request for
 * listeners to act on. The balance and the badges change only when their public setters are
 * called.
 */
using System.Globalization;

namespace NitroLane;

/// <summary>The start screen: its seven buttons, the coin balance and the two badges.</summary>
public class UIGameStartCtrl : AbstractCtrlBase
{
    private Button m_TapStartGameBut;
    private Button m_CarageBut;
    private Button m_ShopBut;
    private Button m_SignBut;
    private Button m_TaskBut;
    private Button m_ManualBut;
    private Button m_SettingBut;
    private Text m_CoinVal;
    private GameObject m_UpLevelIcon;
    private GameObject m_NewPropIcon;

    public override void GetMemberReference()
    {
        var canvas = GameObject.Find(GameTags.GameStartCanvas);
        m_SignBut = BaseOption.FindChild<Button>(canvas, "SignBut");
        m_TaskBut = BaseOption.FindChild<Button>(canvas, "TaskBut");
        m_SettingBut = BaseOption.FindChild<Button>(canvas, "SettingBut");
        // The four buttons below are searched for under this group, while the others are searched
        // for from the canvas.
        var bottom = BaseOption.FindChild(canvas, "BottomButs");
        m_TapStartGameBut = BaseOption.FindChild<Button>(bottom, "TapStartGameBut");
        m_CarageBut = BaseOption.FindChild<Button>(bottom, "CategoryBut");
        m_ShopBut = BaseOption.FindChild<Button>(bottom, "ShopBut");
        m_ManualBut = BaseOption.FindChild<Button>(bottom, "ManualBut");
        m_CoinVal = BaseOption.FindChild<Text>(canvas, "CoinText");
        // The badges are children of their buttons, so a missing button leaves its badge null and
        // the matching Show method does nothing.
        m_NewPropIcon = m_ManualBut != null ? BaseOption.FindChild(m_ManualBut.gameObject, "NewPropIcon") : null;
        m_UpLevelIcon = m_CarageBut != null ? BaseOption.FindChild(m_CarageBut.gameObject, "UpLevelIcon") : null;

        m_SettingBut?.onClick.AddListener(SettingButClick);
        m_SignBut?.onClick.AddListener(SignButClick);
        m_TaskBut?.onClick.AddListener(TaskButClick);
        m_ShopBut?.onClick.AddListener(ShopButClick);
        m_CarageBut?.onClick.AddListener(CategoryButClick);
        m_ManualBut?.onClick.AddListener(ManualButClick);
        m_TapStartGameBut?.onClick.AddListener(TapStartGameButClick);
    }

    public override void OnInit() => SetUserCoin();

    /// <summary>
    /// Mirrors the registrations in GetMemberReference, so a button added there needs its removal
    /// here too.
    /// </summary>
    public override void DestroySelf()
    {
        m_SettingBut?.onClick.RemoveListener(SettingButClick);
        m_SignBut?.onClick.RemoveListener(SignButClick);
        m_TaskBut?.onClick.RemoveListener(TaskButClick);
        m_ShopBut?.onClick.RemoveListener(ShopButClick);
        m_CarageBut?.onClick.RemoveListener(CategoryButClick);
        m_ManualBut?.onClick.RemoveListener(ManualButClick);
        m_TapStartGameBut?.onClick.RemoveListener(TapStartGameButClick);
    }

    /// <summary>
    /// Copies the balance at the moment of the call. Nothing here watches for changes, so call it
    /// again after coins are earned or spent. The invariant culture keeps the digits independent of
    /// the system language.
    /// </summary>
    public void SetUserCoin()
    {
        if (m_CoinVal != null)
            m_CoinVal.text = UserPeresistData.Instance.GetUserResource().CoinCount.ToString(CultureInfo.InvariantCulture);
    }

    public void ShowNewPropIcon(bool show)
    {
        if (m_NewPropIcon != null) m_NewPropIcon.SetActive(show);
    }

    public void ShowUpLevelIcon(bool show)
    {
        if (m_UpLevelIcon != null) m_UpLevelIcon.SetActive(show);
    }

    static void Click() => AudioEffectMgr.Instance.Play(GameTags.CommonButClickAudio, Vector3.Zero, false);

    /// <summary>
    /// The path travels as the event's payload and is one of the GameTags window constants, the
    /// same values that windows such as UIComingWindow take as their WindowName.
    /// </summary>
    static void OpenWindow(string path) =>
        EventObserverMgr.Instance.Dispatch(ObserverEventType.SceneActEvent, ObserverEventContent.OpenWindowUI, path);

    static void EnterScene(SceneType scene) =>
        EventObserverMgr.Instance.Dispatch(ObserverEventType.SceneActEvent, ObserverEventContent.EnterNewScene, scene);

    private void SettingButClick() => OpenWindow(GameTags.UISettingWindow);

    private void SignButClick() { Click(); OpenWindow(GameTags.UISignWindow); }

    private void TaskButClick() { Click(); OpenWindow(GameTags.UITaskWindow); }

    /// <summary>
    /// The shop button leads to the coming-soon notice, not to a shop window.
    /// </summary>
    private void ShopButClick() { Click(); OpenWindow(GameTags.UIComingWindow); }

    private void CategoryButClick() { Click(); EnterScene(SceneType.Category); }

    private void ManualButClick() { Click(); EnterScene(SceneType.Manual); }

    /// <summary>
    /// Hides the menu before asking for the run, so these buttons, including the one just pressed,
    /// cannot be pressed again while the run starts. Nothing in this class shows them again.
    /// </summary>
    private void TapStartGameButClick()
    {
        AudioEffectMgr.Instance.Play(GameTags.GameStartClickAudio, Vector3.Zero, false);
        // The sign-in and task buttons stay.
        m_SettingBut?.gameObject.SetActive(false);
        m_CarageBut?.gameObject.SetActive(false);
        m_ShopBut?.gameObject.SetActive(false);
        m_ManualBut?.gameObject.SetActive(false);
        m_TapStartGameBut?.gameObject.SetActive(false);
        EventObserverMgr.Instance.Dispatch(ObserverEventType.SceneActEvent, ObserverEventContent.EnterGameRun, null);
    }
}
