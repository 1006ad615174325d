namespace NitroLane;

/// <summary>
/// The not-enough-coins window: offers 1000 coins for a rewarded video. The done button appears a moment after
/// the window does, so the offer is seen first.
/// </summary>
public class UITipWindow : UIOpenWindowsBase
{
    /// <summary>Seconds before the done button shows.</summary>
    public float DoneWaitTime = 1f;

    private Text m_ContentText;
    private Button m_DoneBut;
    private Button m_GetCoinBut;

    public Text ContentText => m_ContentText;
    public Button DoneButton => m_DoneBut;
    public Button GetCoinButton => m_GetCoinBut;

    public override void GetMemberReference()
    {
        base.GetMemberReference();
        WindowName = GameTags.UITipWindow;
        m_ContentText = BaseOption.FindChild<Text>(ScaleContent, "Text");
        m_DoneBut = BaseOption.FindChild<Button>(gameObject, "DoneButton");
        m_GetCoinBut = BaseOption.FindChild<Button>(gameObject, "GetCoinBut");
        // Esc and Enter press the done button, as the window's own close button.
        m_CloseBut = m_DoneBut;
        m_DoneBut?.gameObject.SetActive(false);
        m_GetCoinBut?.onClick.AddListener(GetCoinButClick);
        m_DoneBut?.onClick.AddListener(DoneButClick);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (m_DoneBut == null) return;
        m_DoneBut.transform.localScale = Vector3.Zero;
        this.AttachTimer(1f, () =>
        {
            if (m_DoneBut != null) m_DoneBut.transform.localScale = Vector3.One;
        });
    }

    public override void OnInit()
    {
        base.OnInit();
        this.AttachTimer(DoneWaitTime, () =>
        {
            if (m_DoneBut != null) m_DoneBut.gameObject.SetActive(true);
        });
    }

    public override void DestroySelf()
    {
        base.DestroySelf();
        m_GetCoinBut?.onClick.RemoveListener(GetCoinButClick);
        m_DoneBut?.onClick.RemoveListener(DoneButClick);
    }

    private void GetCoinButClick()
    {
        AudioEffectMgr.Instance.Play(GameTags.AudioButClick, Vector3.Zero, false);
        // Only a video watched to the end calls back.
        BaseOption.ShowAdvertiseBounce(_ =>
        {
            BaseOption.SetRecord(GameTags.GameCategoryUpNoMoney, null);
            EventObserverMgr.Instance.Dispatch(ObserverEventType.SceneActEvent, ObserverEventContent.CloseWindowUI, WindowName);
            EventObserverMgr.Instance.Dispatch(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.GetCoin, null);
        });
    }

    private void DoneButClick() =>
        EventObserverMgr.Instance.Dispatch(ObserverEventType.SceneActEvent, ObserverEventContent.CloseWindowUI, GameTags.UITipWindow);
}
