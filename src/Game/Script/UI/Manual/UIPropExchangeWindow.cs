using System.Globalization;

namespace NitroLane;

/// <summary>
/// The payout for a prop seen for the first time: its value, or <see cref="AdvertiseBounceMultiply"/> times it
/// after a watched video. Each opening pays exactly once, however the window is closed (done, close, Esc) and
/// whatever the video reports afterwards.
/// </summary>
public class UIPropExchangeWindow : UIOpenWindowsBase
{
    public int AdvertiseBounceMultiply = 3;
    /// <summary>Seconds the done button stays hidden after the window shows.</summary>
    public float DoneWaitTime = 1f;

    private Text m_CoinCountText;
    private Button m_GetCoinBut;
    private Button m_DoneBut;
    // The prop's picture and name, shown above its value.
    private Image m_PropIcon;
    private Text m_PropName;

    // One opening per prop; a video callback of an earlier opening pays nothing.
    private int m_Opening;
    private bool m_Paid = true;

    public Button GetCoinBut => m_GetCoinBut;
    public Button DoneBut => m_DoneBut;
    public bool Paid => m_Paid;

    public override void GetMemberReference()
    {
        base.GetMemberReference();
        WindowName = GameTags.UIPropExchangeWindow;
        m_CoinCountText = BaseOption.FindChild<Text>(gameObject, "CoinVal");
        m_GetCoinBut = BaseOption.FindChild<Button>(gameObject, "GetCoinBut");
        m_DoneBut = BaseOption.FindChild<Button>(gameObject, "DoneButton");
        m_PropIcon = BaseOption.FindChild<Image>(gameObject, "PropIcon");
        m_PropName = BaseOption.FindChild<Text>(gameObject, "PropName");
        m_GetCoinBut?.onClick.AddListener(GetCoinButClick);
        m_DoneBut?.onClick.AddListener(DoneButClick);
    }

    public override void DestroySelf()
    {
        base.DestroySelf();
        m_GetCoinBut?.onClick.RemoveListener(GetCoinButClick);
        m_DoneBut?.onClick.RemoveListener(DoneButClick);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (m_DoneBut == null) return;
        m_DoneBut.transform.localScale = Vector3.Zero;
        Timer.Register(DoneWaitTime, () =>
        {
            if (m_DoneBut != null) m_DoneBut.transform.localScale = Vector3.One;
        }, autoDestroyOwner: this);
    }

    /// <summary>Starts an opening for a prop; an earlier opening that was not paid yet pays its value first.</summary>
    public void SetData(PropEntity prop)
    {
        Settle();
        m_Opening++;
        m_Paid = false;
        if (m_CoinCountText != null) m_CoinCountText.text = (prop?.PropVal ?? 0).ToString(CultureInfo.InvariantCulture);
        if (prop == null) return;
        if (m_PropName != null) m_PropName.text = prop.PropName;
        if (m_PropIcon != null) m_PropIcon.sprite = ResourcesMgr.Instance.LoadSprite(GameTags.ManualSprite + prop.PropSprite, false);
    }

    /// <summary>Pays the plain value unless this opening has paid already; the controller calls it whenever the window closes.</summary>
    public void Settle() => Pay(1);

    int Coins()
    {
        if (m_CoinCountText == null) return 0;
        return int.TryParse(m_CoinCountText.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
    }

    void Pay(int multiply)
    {
        if (m_Paid) return;
        m_Paid = true;
        EventObserverMgr.Instance.Dispatch(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.PropGetCoin, Coins() * multiply);
    }

    static void CloseSelf() =>
        EventObserverMgr.Instance.Dispatch(ObserverEventType.SceneActEvent, ObserverEventContent.CloseWindowUI, GameTags.UIPropExchangeWindow);

    static void Click() => AudioEffectMgr.Instance.Play(GameTags.CommonButClickAudio, Vector3.Zero, false);

    private void GetCoinButClick()
    {
        Click();
        if (m_Paid) return;
        int opening = m_Opening;
        BaseOption.ShowAdvertiseBounce(watched =>
        {
            if (!watched || this == null || opening != m_Opening || m_Paid) return;
            int coins = Coins() * AdvertiseBounceMultiply;
            // Marked paid before the close, so closing does not pay the plain value as well.
            m_Paid = true;
            CloseSelf();
            BaseOption.SetRecord(GameTags.GameManualAdRecord, null);
            EventObserverMgr.Instance.Dispatch(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.PropGetCoin, coins);
        });
    }

    private void DoneButClick()
    {
        Click();
        CloseSelf();
        Settle();
    }

    public override void CloseButClick() => DoneButClick();
}
