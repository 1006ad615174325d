/*
 * Turns the static rewarded-video events of AdMediation into one callback that says whether the
 * reward was earned. Show clears isReward, OnRewarded sets it from the reward amount, and OnClosed
 * passes it to the callback. When ads are switched off, Show skips AdMediation and reports true
 * directly.
 */
namespace Vorlik;

/// <summary>The rewarded video adapter.</summary>
[AdAPIAutoLoad(typeof(IRewardAdAPI))]
public class MedeRewardAd : ScriptComponent, IRewardAdAPI
{
    /// <summary>Set by the host flag --not-use-ad: every rewarded request rewards at once without an ad.</summary>
    public static bool HostNotUseAd;

    public bool notUseAd;
    public Action onNormalClosed;
    Action<bool> _onClose;
    public Action onShow;
    public bool isReward = true;
    public float oldScale;

    /// <summary>
    /// Either source is enough to switch ads off. The setter changes only this component's flag, so
    /// setting false has no effect on the getter while HostNotUseAd is true.
    /// </summary>
    public virtual bool isNotUseAd
    {
        get => notUseAd || HostNotUseAd;
        set => notUseAd = value;
    }

    public virtual Action<bool> onClose { set => _onClose = value; }

    protected override void Awake()
    {
        AdMediation.RewardedOpened += OnOpened;
        AdMediation.RewardedClosed += OnClosed;
        AdMediation.RewardedAvailabilityChanged += OnAvailability;
        AdMediation.RewardedStarted += OnStarted;
        AdMediation.RewardedEnded += OnEnded;
        AdMediation.RewardedRewarded += OnRewarded;
        AdMediation.RewardedShowFailed += OnShowFailed;
        AdMediation.RewardedClicked += OnClicked;
    }

    protected override void OnDestroy()
    {
        AdMediation.RewardedOpened -= OnOpened;
        AdMediation.RewardedClosed -= OnClosed;
        AdMediation.RewardedAvailabilityChanged -= OnAvailability;
        AdMediation.RewardedStarted -= OnStarted;
        AdMediation.RewardedEnded -= OnEnded;
        AdMediation.RewardedRewarded -= OnRewarded;
        AdMediation.RewardedShowFailed -= OnShowFailed;
        AdMediation.RewardedClicked -= OnClicked;
    }

    public virtual void AutoShow(Action<bool> onclose)
    {
        // Stored before Show because the no-ad path invokes the callback before Show returns. It
        // stays set afterwards, until another assignment replaces it.
        _onClose = onclose;
        Show();
    }

    public virtual bool isReady() => isNotUseAd || AdMediation.IsRewardedVideoAvailable();

    public virtual void Show()
    {
        // Drops the result of the previous video, so closing this one without a reward event
        // reports false.
        isReward = false;
        onShow?.Invoke();
        if (isNotUseAd)
        {
            onAdClose(true);
            return;
        }
        AdMediation.ShowRewardedVideo();
    }

    void onAdClose(bool isEnd) => _onClose?.Invoke(isEnd);

    void OnRewarded(AdPlacement p)
    {
        // An amount of 1 marks the reward as earned, while 0 leaves the close reporting false.
        isReward = p.RewardAmount > 0;
        Log.Info($"rewarded video reward {p.RewardAmount} {p.RewardName}");
    }

    /// <summary>
    /// Reads the flag as it stands, so the reward event has to arrive before the close event for
    /// the callback to get true.
    /// </summary>
    void OnClosed()
    {
        onAdClose(isReward);
        Log.Info("rewarded video closed");
    }

    void OnClicked(AdPlacement p)
    {
        AttributionService.SendEvent("RewardedVideoAdClickedEvent", null);
        Log.Info($"rewarded video clicked {p.RewardName}");
    }

    void OnShowFailed(int code, string description) => Log.Info($"rewarded video show failed {code} {description}");
    void OnOpened() => Log.Info("rewarded video opened");
    void OnStarted() => Log.Info("rewarded video started");
    void OnEnded() => Log.Info("rewarded video ended");
    void OnAvailability(bool available) => Log.Info($"rewarded video available {available}");
}
