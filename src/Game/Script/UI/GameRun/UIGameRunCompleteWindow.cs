/*
 * Fills a result card from one run's figures and turns a click into a coin payout.
 * GetMemberReference finds the controls, attaches the clicks and loads the rank backgrounds; it
 * has to come before SetDataProperty, which writes the texts through RunPayout and picks from
 * those sprites. OnInit holds the plain collect button back for WaitTime, but not the video
 * button. Either click reads the total back from its text, so the payout starts from the number
 * shown, and both ways end in Dispatch.
 */
namespace NitroLane;

/// <summary>
/// The result window of a won run: the coins earned and the prop that dropped; collect them, or watch a
/// rewarded video for a multiple of them. The coins go to the run manager as the parameter of RunCompleteRet.
/// </summary>
public class UIGameRunCompleteWindow : UIOpenWindowsBase
{
    /// <summary>
    /// Seconds until the plain collect button appears; read when OnInit registers the timer, so a
    /// later change does not move it.
    /// </summary>
    public float WaitTime = 0.8f;
    public int AdvertiseBounceMultiply = 3;
    /// <summary>Missions above this one are followed by an interstitial when the coins are collected.</summary>
    public int InsertAdAfterMission = 5;

    private Button m_VideoBut;
    private Button m_DoneBut;
    private Text m_DistanceVal;
    private Text m_DistanceCoinVal;
    private Text m_AddGoldVal;
    private Text m_AddGoldCoinVal;
    private Text m_TotalCoinText;
    private Text m_GiftCount;
    private Text m_GiftName;
    private Image m_RankBg;
    private Image m_GiftSprite;
    private GameObject m_NewIcon;
    /// <summary>
    /// The rank backgrounds are loaded once in GetMemberReference, so filling the card only has to
    /// choose one.
    /// </summary>
    private Sprite m_RankABg;
    private Sprite m_RankBBg;
    private Sprite m_RankCBg;
    private Sprite m_RankDBg;

    public Button VideoBut => m_VideoBut;
    public Button DoneBut => m_DoneBut;
    public Text TotalCoinText => m_TotalCoinText;
    public Text DistanceVal => m_DistanceVal;
    public Text AddGoldVal => m_AddGoldVal;
    public Text AddGoldCoinVal => m_AddGoldCoinVal;
    public Text GiftName => m_GiftName;
    public Text GiftCount => m_GiftCount;
    public Image RankBg => m_RankBg;
    public GameObject NewIcon => m_NewIcon;

    public override void GetMemberReference()
    {
        base.GetMemberReference();
        m_VideoBut = BaseOption.FindChild<Button>(gameObject, "VideoBut");
        m_DoneBut = BaseOption.FindChild<Button>(gameObject, "StatusText");
        m_TotalCoinText = BaseOption.FindChild<Text>(BaseOption.FindChild(gameObject, "TotalGoldItem"), "UserTimeCoinVal");
        m_DistanceVal = BaseOption.FindChild<Text>(gameObject, "DistanceVal");
        m_DistanceCoinVal = BaseOption.FindChild<Text>(gameObject, "DistanceCoinVal");
        m_AddGoldVal = BaseOption.FindChild<Text>(gameObject, "AddGoldVal");
        m_AddGoldCoinVal = BaseOption.FindChild<Text>(gameObject, "AddGoldCoinVal");
        m_GiftSprite = BaseOption.FindChild<Image>(gameObject, "GiftSprite");
        m_GiftName = BaseOption.FindChild<Text>(gameObject, "GiftName");
        m_GiftCount = BaseOption.FindChild<Text>(gameObject, "GiftCount");
        m_RankBg = BaseOption.FindChild<Image>(gameObject, "Bg");
        m_NewIcon = BaseOption.FindChild(gameObject, "NewIcon");
        m_VideoBut?.onClick.AddListener(VideoButClickMethod);
        m_DoneBut?.onClick.AddListener(DoneButClickMethod);
        // Hidden here so that it is not seen before the timer from OnInit shows it.
        if (m_DoneBut != null) m_DoneBut.gameObject.SetActive(false);
        var res = ResourcesMgr.Instance;
        m_RankABg = res.LoadSprite(GameTags.ManualSprite + GameTags.ManualPropABg, true);
        m_RankBBg = res.LoadSprite(GameTags.ManualSprite + GameTags.ManualPropBBg, true);
        m_RankCBg = res.LoadSprite(GameTags.ManualSprite + GameTags.ManualPropCBg, true);
        m_RankDBg = res.LoadSprite(GameTags.ManualSprite + GameTags.ManualPropDBg, true);
    }

    public override void OnInit()
    {
        base.OnInit();
        Timer.Register(WaitTime, ShowDoneBut, autoDestroyOwner: this);
    }

    private void ShowDoneBut()
    {
        if (m_DoneBut != null) m_DoneBut.gameObject.SetActive(true);
    }

    /// <summary>
    /// Distance 150 with coinUp 15 gives 22.5 bonus coins, rounded to the even 22, and a total of
    /// 172. The payout is written even when propData is null; only the gift part is then emptied.
    /// </summary>
    public void SetDataProperty(int distance, float coinUp, PropEntity propData)
    {
        RunPayout.Fill(distance, coinUp, m_DistanceVal, m_DistanceCoinVal, m_AddGoldVal, m_AddGoldCoinVal, m_TotalCoinText);
        if (propData == null)
        {
            // No prop dropped: an empty card rather than the last run's gift.
            if (m_GiftCount != null) m_GiftCount.text = "";
            if (m_GiftName != null) m_GiftName.text = "";
            if (m_GiftSprite != null) m_GiftSprite.sprite = null;
            if (m_NewIcon != null) m_NewIcon.SetActive(false);
            if (m_RankBg != null) m_RankBg.sprite = null;
            return;
        }
        if (m_GiftCount != null) m_GiftCount.text = propData.PropCount.ToString();
        if (m_GiftName != null) m_GiftName.text = propData.PropName;
        if (m_GiftSprite != null) m_GiftSprite.sprite = ResourcesMgr.Instance.LoadSprite(GameTags.ManualSprite + propData.PropSprite, true);
        if (m_NewIcon != null) m_NewIcon.SetActive(LocalDataMgr.Instance.CheckPropIsNew(propData));
        if (m_RankBg != null)
        {
            // Rank S takes the background held in m_RankDBg; a rank outside these four, null
            // included, leaves the card without one.
            m_RankBg.sprite = propData.PropRank switch
            {
                "A" => m_RankABg,
                "B" => m_RankBBg,
                "C" => m_RankCBg,
                "S" => m_RankDBg,
                _ => null,
            };
        }
    }

    /// <summary>
    /// Reads the distance coins back from their text, so SetDataProperty must have run: 250 shown
    /// with coinUp 20 gives 50, and a missing or unreadable text gives 0.
    /// </summary>
    public string GetAdjustCoin(float coinUp) =>
        RunPayout.AdjustCoin(m_DistanceCoinVal != null ? m_DistanceCoinVal.text : "0", coinUp);

    public void VideoButClickMethod()
    {
        PlayClick();
        // Taken at the click and kept by the callback, so a text changed during the video does not
        // alter the payout: 172 becomes 516 with the default multiplier.
        int total = RunPayout.ReadTotal(m_TotalCoinText);
        BaseOption.ShowAdvertiseBounce(rewarded =>
        {
            // Without a reward nothing is paid and the buttons stay as they were. The null test
            // drops a reward that arrives after the window was destroyed.
            if (!rewarded || this == null) return;
            BaseOption.SetRecord(GameTags.GameResultAdRecord, null);
            Dispatch(total * AdvertiseBounceMultiply);
        });
    }

    /// <summary>
    /// Pays the total as shown, or 0 if the text cannot be read, before asking for an interstitial.
    /// The mission test is strictly greater, so by default mission 6 is the first to get one.
    /// </summary>
    public void DoneButClickMethod()
    {
        PlayClick();
        int total = RunPayout.ReadTotal(m_TotalCoinText);
        BaseOption.SetRecord(GameTags.GameResultDoneRecord, null);
        Dispatch(total);
        if (UserPeresistData.Instance.GetUserResource().CurrentMission > InsertAdAfterMission) BaseOption.ShowInsertAdvertise();
    }

    /// <summary>
    /// Both payouts use the same event, so the receiver gets the final amount and not whether a
    /// video was watched.
    /// </summary>
    private static void Dispatch(int coins) =>
        EventObserverMgr.Instance.Dispatch(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.RunCompleteRet, coins);

    private static void PlayClick() => AudioEffectMgr.Instance.Play(GameTags.CommonButClickAudio, Vector3.Zero, false);
}
