/*
 * Simulates an ad service through static state and events. After Init, callers load and show ads
 * here; the overlay reports back through OverlayClicked and OverlayClosed, which turn its kind and
 * watched time into events. Showing is the shared lock: while it is set, neither kind of ad can
 * start. A rewarded video needs no load call, whereas an interstitial must be loaded before each
 * show.
 */
namespace Vorlik;

/// <summary>
/// Desktop ad mediation: ads are full-window overlays drawn by <see cref="AdOverlay"/>. A rewarded video runs
/// <see cref="RewardSeconds"/> seconds; closing it earlier earns nothing. An interstitial can be closed after
/// <see cref="InterstitialSeconds"/> seconds. With <see cref="FillEnabled"/> off no ad can be shown.
/// </summary>
public static class AdMediation
{
    public const float RewardSeconds = 5f;
    public const float InterstitialSeconds = 2f;
    public const int NoFillCode = 509;

    static bool s_Fill = true;
    /// <summary>
    /// Set by LoadInterstitial, used up by ShowInterstitial and dropped when fill is switched off,
    /// so turning fill on again requires a new load.
    /// </summary>
    static bool s_InterstitialLoaded;

    public static string AppKey { get; private set; }
    public static bool Initialized { get; private set; }
    public static bool ClientCallbacks { get; set; }
    public static bool Paused { get; private set; }
    public static AdOverlay Showing { get; internal set; }

    public static event Action RewardedOpened, RewardedClosed, RewardedStarted, RewardedEnded;
    public static event Action<bool> RewardedAvailabilityChanged;
    public static event Action<AdPlacement> RewardedRewarded, RewardedClicked;
    public static event Action<int, string> RewardedShowFailed;
    public static event Action InterstitialReady, InterstitialShowSucceeded, InterstitialClicked, InterstitialOpened, InterstitialClosed, InterstitialRewarded;
    public static event Action<int, string> InterstitialLoadFailed, InterstitialShowFailed;

    /// <summary>Off: no fill, so no ad is available or ready.</summary>
    public static bool FillEnabled
    {
        get => s_Fill;
        set
        {
            if (s_Fill == value) return;
            // Availability also depends on Init and Showing, so it is compared before and after.
            // Switching fill off before Init gives false both times and raises nothing; with Init
            // done and no ad open it goes from true to false and raises the event with false.
            bool before = IsRewardedVideoAvailable();
            s_Fill = value;
            if (!value) s_InterstitialLoaded = false;
            if (IsRewardedVideoAvailable() != before) RewardedAvailabilityChanged?.Invoke(!before);
        }
    }

    public static void Init(string appKey)
    {
        AppKey = appKey;
        Initialized = true;
        // Raised on every call, even when availability has not changed, so handlers must be
        // subscribed before Init to hear this first state.
        RewardedAvailabilityChanged?.Invoke(IsRewardedVideoAvailable());
    }

    public static void ValidateIntegration() => Log.Info("ad mediation: desktop stand-in, nothing to validate");

    public static void SetAdaptersDebug(bool on) => Log.Info($"ad mediation adapters debug {on}");

    public static void OnApplicationPause(bool paused) => Paused = paused;

    public static bool IsRewardedVideoAvailable() => Initialized && s_Fill && Showing == null;

    public static void ShowRewardedVideo(string placement = "DefaultRewardedVideo")
    {
        if (!IsRewardedVideoAvailable())
        {
            RewardedShowFailed?.Invoke(NoFillCode, "no rewarded video to show");
            return;
        }
        // Set before any event goes out, so a handler that asks for availability already gets
        // false.
        Showing = AdOverlay.Open(AdOverlay.Kind.Rewarded, placement);
        RewardedAvailabilityChanged?.Invoke(false);
        RewardedOpened?.Invoke();
        RewardedStarted?.Invoke();
    }

    public static bool IsInterstitialReady() => Initialized && s_Fill && s_InterstitialLoaded && Showing == null;

    public static void LoadInterstitial()
    {
        if (!Initialized || !s_Fill)
        {
            InterstitialLoadFailed?.Invoke(NoFillCode, "no interstitial to load");
            return;
        }
        // An interstitial already waiting is kept, and InterstitialReady is not raised a second
        // time.
        if (s_InterstitialLoaded) return;
        s_InterstitialLoaded = true;
        InterstitialReady?.Invoke();
    }

    public static void ShowInterstitial()
    {
        if (!IsInterstitialReady())
        {
            InterstitialShowFailed?.Invoke(NoFillCode, "no interstitial ready");
            return;
        }
        // One load pays for one show; the next ShowInterstitial fails until LoadInterstitial has
        // run again.
        s_InterstitialLoaded = false;
        Showing = AdOverlay.Open(AdOverlay.Kind.Interstitial, "DefaultInterstitial");
        InterstitialOpened?.Invoke();
        InterstitialShowSucceeded?.Invoke();
    }

    /// <summary>The overlay was closed: after <paramref name="watched"/> seconds, by the close button.</summary>
    internal static void OverlayClosed(AdOverlay overlay, float watched)
    {
        // Cleared before the events, so a handler of the closing can open the next ad at once. The
        // comparison leaves Showing alone if it already holds another overlay.
        if (Showing == overlay) Showing = null;
        if (overlay.AdKind == AdOverlay.Kind.Rewarded)
        {
            // The limit itself counts: 5.0 seconds watched earns the reward, 4.9 raises only the
            // closing events. The reward comes before RewardedClosed, so a close handler can
            // already know whether it was earned.
            if (watched >= RewardSeconds)
            {
                RewardedEnded?.Invoke();
                RewardedRewarded?.Invoke(new AdPlacement(overlay.Placement, "Coins", 1));
            }
            RewardedClosed?.Invoke();
            // Asked afresh rather than assumed true, because a RewardedClosed handler may have
            // opened another ad or switched fill off.
            RewardedAvailabilityChanged?.Invoke(IsRewardedVideoAvailable());
        }
        else
        {
            InterstitialClosed?.Invoke();
        }
    }

    internal static void OverlayClicked(AdOverlay overlay)
    {
        if (overlay.AdKind == AdOverlay.Kind.Rewarded) RewardedClicked?.Invoke(new AdPlacement(overlay.Placement, "Coins", 1));
        else InterstitialClicked?.Invoke();
    }

    /// <summary>Back to a fresh start (fill on, nothing loaded, no handlers); for a new world in tests.</summary>
    public static void Reset()
    {
        s_Fill = true;
        s_InterstitialLoaded = false;
        AppKey = null;
        Initialized = false;
        Paused = false;
        Showing = null;
        // Static events outlive the world whose objects subscribed; emptying them stops old
        // handlers from being called in the next one. Objects that still need the events must
        // subscribe again, and Init must run again before an ad can show.
        RewardedOpened = RewardedClosed = RewardedStarted = RewardedEnded = null;
        RewardedAvailabilityChanged = null;
        RewardedRewarded = RewardedClicked = null;
        RewardedShowFailed = null;
        InterstitialReady = InterstitialShowSucceeded = InterstitialClicked = InterstitialOpened = InterstitialClosed = InterstitialRewarded = null;
        InterstitialLoadFailed = InterstitialShowFailed = null;
    }
}
