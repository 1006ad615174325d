/*
 * Runs a revive offer and then the payout of a failed run, on a window that can serve again after
 * a revive. ShowTimeCount starts an offer and its WaitForBegin coroutine; when the count ends, or
 * DoneButClickMethod declines, EndReviveOffer swaps the video button for the summary. A rewarded
 * revive goes through OnRevived instead and blocks collecting until the next ShowTimeCount.
 * Delayed steps and video callbacks check m_Offer, m_Revived and m_Counting to learn whether they
 * are still wanted. GetMemberReference has to run first, as it finds the controls and attaches the
 * clicks.
 */
namespace NitroLane;

/// <summary>
/// The window after a bomb: for a few seconds it offers a revive for a rewarded video; then it shows the coins
/// earned, to collect as they are (RunFail) or three times over for a video (RunCompleteRet).
/// </summary>
public class UIFailWindow : UIOpenWindowsBase
{
    /// <summary>The award button's video multiplier; a constant of the game, not a setting.</summary>
    public const int AwardMultiply = 3;

    /// <summary>
    /// One instance serves every wait of the count, so no new object is made per frame.
    /// </summary>
    static readonly WaitForEndOfFrame s_EndOfFrame = new();

    /// <summary>
    /// Gives only the text ShowTimeCount writes first; the count itself runs from that method's
    /// argument.
    /// </summary>
    public int ReviveWaitTime = 5;
    /// <summary>From this mission on, collecting is followed by an interstitial.</summary>
    public int InsertAdFromMission = 5;

    private Button m_VideoBut;
    private Button m_AwardBut;
    private Button m_DoneBut;
    private Button m_InsertAdBut;
    private GameObject m_HeadObj;
    private GameObject m_SummyItems;
    private GameObject m_GiftContent;
    private Text m_DistanceVal;
    private Text m_DistanceCoinVal;
    private Text m_AddGoldVal;
    private Text m_AddGoldCoinVal;
    private Text m_TotalCoinText;
    private Text m_WaitTimeCount;

    private PopInAnim m_CountPopIn;
    private Coroutine m_CountRoutine;
    /// <summary>
    /// True from ShowTimeCount until EndReviveOffer or OnRevived; a revive reward is accepted only
    /// while it holds.
    /// </summary>
    private bool m_Counting;
    // Each offer counts its own delayed steps: a step of an earlier offer, or of one ended by a revive, does nothing.
    private int m_Offer;
    /// <summary>
    /// Set by OnRevived and cleared only by ShowTimeCount; in between, decline and collect clicks,
    /// award rewards and delayed buttons have no effect.
    /// </summary>
    private bool m_Revived;

    public Button VideoBut => m_VideoBut;
    public Button AwardBut => m_AwardBut;
    public Button DoneBut => m_DoneBut;
    public Button InsertAdBut => m_InsertAdBut;
    public GameObject HeadObj => m_HeadObj;
    public Text WaitTimeCount => m_WaitTimeCount;
    public Text TotalCoinText => m_TotalCoinText;
    public bool IsCounting => m_Counting;
    public bool Revived => m_Revived;

    public override void GetMemberReference()
    {
        base.GetMemberReference();
        m_TotalCoinText = BaseOption.FindChild<Text>(BaseOption.FindChild(gameObject, "TotalGoldItem"), "UserTimeCoinVal");
        m_DistanceVal = BaseOption.FindChild<Text>(gameObject, "DistanceVal");
        m_DistanceCoinVal = BaseOption.FindChild<Text>(gameObject, "DistanceCoinVal");
        m_AddGoldVal = BaseOption.FindChild<Text>(gameObject, "AddGoldVal");
        m_AddGoldCoinVal = BaseOption.FindChild<Text>(gameObject, "AddGoldCoinVal");
        m_VideoBut = BaseOption.FindChild<Button>(gameObject, "VideoBut");
        m_AwardBut = BaseOption.FindChild<Button>(gameObject, "AwardBut");
        m_DoneBut = BaseOption.FindChild<Button>(gameObject, "StatusText");
        m_InsertAdBut = BaseOption.FindChild<Button>(gameObject, "InsertAdBut");
        m_WaitTimeCount = BaseOption.FindChild<Text>(gameObject, "CountTime");
        m_HeadObj = BaseOption.FindChild(gameObject, "Head");
        m_SummyItems = BaseOption.FindChild(gameObject, "SummyItems");
        m_GiftContent = BaseOption.FindChild(gameObject, "GiftContent");
        if (m_WaitTimeCount != null) m_CountPopIn = new PopInAnim(m_WaitTimeCount);
        m_VideoBut?.onClick.AddListener(VideoButClickMethod);
        m_AwardBut?.onClick.AddListener(AwardButClickMethod);
        m_DoneBut?.onClick.AddListener(DoneButClickMethod);
        m_InsertAdBut?.onClick.AddListener(InsertAdButClickMethod);
        SetShown(m_DoneBut, false);
        // Leaves the award button switched on, so OnInit has to hide it afterwards.
        ShowContent(false);
    }

    public override void OnInit()
    {
        base.OnInit();
        SetShown(m_AwardBut, false);
        SetShown(m_DoneBut, false);
        SetShown(m_InsertAdBut, false);
        ShowDoneButLater();
    }

    /// <summary>
    /// The offer number is copied now and compared when the second is over; a step whose number
    /// ShowTimeCount has since raised leaves the button as it is.
    /// </summary>
    void ShowDoneButLater()
    {
        int offer = m_Offer;
        Timer.Register(1f, () => { if (offer == m_Offer && !m_Revived) SetShown(m_DoneBut, true); }, autoDestroyOwner: this);
    }

    /// <summary>
    /// Starts a new offer that counts down from time. An earlier count is stopped first, since two
    /// coroutines would both write the text and both end the offer; raising m_Offer voids the
    /// delayed steps of the earlier one.
    /// </summary>
    public void ShowTimeCount(int time)
    {
        if (m_WaitTimeCount != null) m_WaitTimeCount.text = ReviveWaitTime.ToString();
        if (m_CountRoutine != null) StopCoroutine(m_CountRoutine);
        m_Offer++;
        if (m_Revived)
        {
            // The window comes back after a revive: a fresh offer, laid out as the first one.
            m_Revived = false;
            ShowContent(false);
            // Must follow ShowContent, which has just shown this button.
            SetShown(m_AwardBut, false);
            SetShown(m_InsertAdBut, false);
            SetShown(m_DoneBut, false);
            SetShown(m_VideoBut, true);
            if (m_VideoBut != null) m_VideoBut.interactable = true;
            ShowDoneButLater();
        }
        m_Counting = true;
        m_CountRoutine = StartCoroutine(WaitForBegin(time));
    }

    /// <summary>
    /// Distance 120 with coinUp 15 gives 18 bonus coins and a total of 138. The collect buttons
    /// read that total back from its text, so this must run before they are used.
    /// </summary>
    public void SetDataProperty(int distance, float coinUp) =>
        RunPayout.Fill(distance, coinUp, m_DistanceVal, m_DistanceCoinVal, m_AddGoldVal, m_AddGoldCoinVal, m_TotalCoinText);

    /// <summary>
    /// Works from the distance coins as shown, so SetDataProperty must have run: a shown 120 with
    /// coinUp 50 gives 60.
    /// </summary>
    public string GetAdjustCoin(float coinUp) =>
        RunPayout.AdjustCoin(m_DistanceCoinVal != null ? m_DistanceCoinVal.text : "0", coinUp);

    /// <summary>
    /// Switches the summary parts together, but turns the award button on whatever show is; a
    /// caller that wants it hidden must hide it after this call.
    /// </summary>
    public void ShowContent(bool show)
    {
        if (m_HeadObj != null) m_HeadObj.SetActive(show);
        if (m_SummyItems != null) m_SummyItems.SetActive(show);
        if (m_GiftContent != null) m_GiftContent.SetActive(show);
        SetShown(m_AwardBut, true);
    }

    /// <summary>
    /// Shows each number until its pop-in ends. From 2 it shows 2, waits, shows 1, waits, shows 0,
    /// and one frame later ends the offer without waiting for the last pop-in. With no count text
    /// there is no animation to wait for and a number passes each frame; a time of zero or less
    /// goes straight to the end of the offer.
    /// </summary>
    private IEnumerator WaitForBegin(int time)
    {
        if (m_WaitTimeCount != null) m_WaitTimeCount.text = time.ToString();
        m_CountPopIn?.Play();
        while (time > 0)
        {
            if (m_CountPopIn != null && m_CountPopIn.IsPlaying)
            {
                yield return s_EndOfFrame;
                continue;
            }
            time--;
            if (m_WaitTimeCount != null) m_WaitTimeCount.text = time == 0 ? "0" : time.ToString();
            m_CountPopIn?.Play();
            yield return s_EndOfFrame;
        }
        m_CountRoutine = null;
        EndReviveOffer();
    }

    /// <summary>The revive offer is over (the count ran out or the player declined): the summary and the collect buttons.</summary>
    private void EndReviveOffer()
    {
        // From here on a late revive reward is turned away by the check in VideoButClickMethod.
        m_Counting = false;
        if (m_WaitTimeCount != null) m_WaitTimeCount.text = "";
        SetShown(m_VideoBut, false);
        SetShown(m_DoneBut, false);
        if (m_VideoBut != null) m_VideoBut.interactable = false;
        ShowContent(true);
        // The collect button follows a second later, unless a revive or a new offer comes first.
        int offer = m_Offer;
        Timer.Register(1f, () => { if (offer == m_Offer && !m_Revived) SetShown(m_InsertAdBut, true); }, autoDestroyOwner: this);
    }

    /// <summary>The revive video paid off: the run is the player's again, so nothing here can settle it.</summary>
    private void OnRevived()
    {
        // The state changes before VideoButClickMethod sends its events, so a handler that reaches
        // back into this window finds it revived and its count stopped.
        m_Revived = true;
        m_Counting = false;
        if (m_CountRoutine != null)
        {
            StopCoroutine(m_CountRoutine);
            m_CountRoutine = null;
        }
        SetShown(m_VideoBut, false);
        SetShown(m_AwardBut, false);
        SetShown(m_DoneBut, false);
        SetShown(m_InsertAdBut, false);
    }

    public void VideoButClickMethod()
    {
        PlayClick();
        BaseOption.ShowAdvertiseBounce(rewarded =>
        {
            // The reward counts only while the offer is open, and once OnRevived has run a
            // repeated callback does nothing. The null test covers a window destroyed while the
            // video played.
            if (!rewarded || this == null || m_Revived || !m_Counting) return;
            OnRevived();
            BaseOption.SetRecord(GameTags.GameReviveAdRecord, null);
            var bus = EventObserverMgr.Instance;
            bus.Dispatch(ObserverEventType.SceneActEvent, ObserverEventContent.CloseWindowUI, GameTags.UIFailWindow);
            bus.Dispatch(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.Revive, null);
        });
    }

    public void AwardButClickMethod()
    {
        PlayClick();
        // Read at the click, before the video, so a text rewritten meanwhile does not change the
        // payout: 138 shown pays 414.
        int total = RunPayout.ReadTotal(m_TotalCoinText);
        int offer = m_Offer;
        BaseOption.ShowAdvertiseBounce(rewarded =>
        {
            // A reward that comes after a revive belongs to no open fail any more.
            if (!rewarded || this == null || m_Revived || offer != m_Offer) return;
            BaseOption.SetRecord(GameTags.GameResultAdRecord, null);
            EventObserverMgr.Instance.Dispatch(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.RunCompleteRet, total * AwardMultiply);
        });
    }

    /// <summary>
    /// Declines the revive. The count is stopped first; left running, it would reach zero and call
    /// EndReviveOffer a second time.
    /// </summary>
    public void DoneButClickMethod()
    {
        if (m_Revived) return;
        if (m_CountRoutine != null)
        {
            StopCoroutine(m_CountRoutine);
            m_CountRoutine = null;
        }
        EndReviveOffer();
    }

    /// <summary>
    /// Collects the coins unmultiplied. They are sent before the interstitial is asked for, and the
    /// mission is compared after that; by default mission 5 already gets one and mission 4 does
    /// not.
    /// </summary>
    public void InsertAdButClickMethod()
    {
        if (m_Revived) return;
        PlayClick();
        int total = RunPayout.ReadTotal(m_TotalCoinText);
        BaseOption.SetRecord(GameTags.GameReviveDoneRecord, null);
        EventObserverMgr.Instance.Dispatch(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.RunFail, total);
        if (UserPeresistData.Instance.GetUserResource().CurrentMission >= InsertAdFromMission) BaseOption.ShowInsertAdvertise();
    }

    static void SetShown(Button b, bool show)
    {
        if (b != null) b.gameObject.SetActive(show);
    }

    private static void PlayClick() => AudioEffectMgr.Instance.Play(GameTags.CommonButClickAudio, Vector3.Zero, false);
}
