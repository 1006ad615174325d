using Vorlik;

namespace NitroLane;

/// <summary>The game's three ways into ads and analytics.</summary>
public static partial class BaseOption
{
    /// <summary>Shows a rewarded video; <paramref name="retDelegate"/> runs with true only when the reward was earned.</summary>
    public static void ShowAdvertiseBounce(Action<bool> retDelegate)
    {
        var ad = APIProvider.GetAPI<IRewardAdAPI>();
        if (ad == null)
        {
            // No service object in this scene set-up: the request is dropped like an ad that cannot be shown.
            Log.Info("no rewarded video adapter");
            return;
        }
        ad.AutoShow(rewarded =>
        {
            if (rewarded) retDelegate?.Invoke(true);
        });
    }

    public static void ShowInsertAdvertise()
    {
        var ad = APIProvider.GetAPI<IInterstitialAdAPI>();
        if (ad == null)
        {
            Log.Info("no interstitial adapter");
            return;
        }
        ad.Show();
    }

    public static void SetRecord(string key, Dictionary<string, string> value)
    {
        var api = APIProvider.GetAPI<IAnalyzeEvent>();
        if (api == null)
        {
            Log.Info("no analytics adapter: " + key);
            return;
        }
        if (value != null) api.SetEvent(key, value);
        else api.SetEvent(key);
    }
}
