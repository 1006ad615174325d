/*
 * Turns the static interstitial events of AdMediation into calls on one onClose callback. Awake
 * subscribes and OnDestroy unsubscribes, while Start requests a first load after one second. Show
 * displays a ready ad at once, or requests a load and polls for it from a coroutine. Each close
 * requests the next load, so that an ad can be ready before the next Show.
 */
namespace Vorlik;

/// <summary>The interstitial adapter.</summary>
[AdAPIAutoLoad(typeof(IInterstitialAdAPI))]
public class MedeInterstitialAd : ScriptComponent, IInterstitialAdAPI
{
    /// <summary>
    /// Limits the polling in ShowWhenReady to 300 frames, which is about 5 seconds at 60 frames a
    /// second.
    /// </summary>
    const int ReadyChecks = 300;

    Action<bool> m_OnClose;

    public virtual Action<bool> onClose { get => m_OnClose; set => m_OnClose = value; }

    protected override void Awake()
    {
        AdMediation.InterstitialReady += OnReady;
        AdMediation.InterstitialLoadFailed += OnLoadFailed;
        AdMediation.InterstitialShowSucceeded += OnShowSucceeded;
        AdMediation.InterstitialShowFailed += OnShowFailed;
        AdMediation.InterstitialClicked += OnClicked;
        AdMediation.InterstitialOpened += OnOpened;
        AdMediation.InterstitialClosed += OnClosed;
        AdMediation.InterstitialRewarded += OnRewarded;
    }

    /// <summary>
    /// The events are static and outlive this component, so a handler left subscribed would still
    /// be called after destruction. Keep this list matched to the one in Awake.
    /// </summary>
    protected override void OnDestroy()
    {
        AdMediation.InterstitialReady -= OnReady;
        AdMediation.InterstitialLoadFailed -= OnLoadFailed;
        AdMediation.InterstitialShowSucceeded -= OnShowSucceeded;
        AdMediation.InterstitialShowFailed -= OnShowFailed;
        AdMediation.InterstitialClicked -= OnClicked;
        AdMediation.InterstitialOpened -= OnOpened;
        AdMediation.InterstitialClosed -= OnClosed;
        AdMediation.InterstitialRewarded -= OnRewarded;
    }

    protected override void Start() => StartCoroutine(FirstLoad());

    IEnumerator FirstLoad()
    {
        yield return new WaitForSeconds(1f);
        AdMediation.LoadInterstitial();
    }

    public virtual bool isReady() => AdMediation.IsInterstitialReady();

    public virtual void Show()
    {
        bool ready = isReady();
        Log.Info(string.Format("isInterstitialReady::{0}", ready));
        if (ready)
        {
            AdMediation.ShowInterstitial();
            return;
        }
        AdMediation.LoadInterstitial();
        StartCoroutine(ShowWhenReady());
    }

    /// <summary>
    /// Waits a frame before each check. If none of the checks finds an ad, the coroutine ends
    /// without showing one and without invoking onClose.
    /// </summary>
    IEnumerator ShowWhenReady()
    {
        for (int i = 0; i < ReadyChecks; i++)
        {
            yield return new WaitForEndOfFrame();
            if (isReady())
            {
                AdMediation.ShowInterstitial();
                yield break;
            }
        }
    }

    /// <summary>
    /// Reports false for the close itself; OnRewarded reports true through the same callback. The
    /// callback runs before the next load is requested.
    /// </summary>
    void OnClosed()
    {
        m_OnClose?.Invoke(false);
        AdMediation.LoadInterstitial();
        Log.Info("interstitial closed");
    }

    void OnRewarded()
    {
        m_OnClose?.Invoke(true);
        Log.Info("interstitial rewarded");
    }

    void OnClicked()
    {
        AttributionService.SendEvent("InterstitialAdClickedEvent", null);
        Log.Info("interstitial clicked");
    }

    void OnReady() => Log.Info("interstitial ready");
    void OnOpened() => Log.Info("interstitial opened");
    void OnShowSucceeded() => Log.Info("interstitial shown");
    void OnLoadFailed(int code, string description) => Log.Info($"interstitial load failed {code} {description}");
    void OnShowFailed(int code, string description) => Log.Info($"interstitial show failed {code} {description}");
}
