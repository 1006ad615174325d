namespace Vorlik;

/// <summary>Marks the service object.</summary>
public class InitorMark : ScriptComponent { }

/// <summary>Starts the install-attribution service and sends the retention events of days 2, 3 and 7 once each.</summary>
public class AvelIniter : ScriptComponent, ISDKInitor
{
    /// <summary>The attribution service's developer key (a setting of the service object).</summary>
    public string key = "qVbRTmeXwLpKdZsHgNfYcA";
    public bool debug;

    /// <summary>Today's date; tests move it.</summary>
    internal static Func<DateTime> Today = () => DateTime.Now;

    public virtual string paramName => "Attribution developer key";

    public virtual void SetParam(string[] param)
    {
        if (param is { Length: > 0 }) key = param[0];
    }

    protected override void Awake()
    {
        AttributionService.SetDebug(debug);
        AttributionService.Init(key, null);
        AttributionService.Start();
        StartCoroutine(RetentionLater());
    }

    IEnumerator RetentionLater()
    {
        yield return new WaitForSeconds(2f);
        CheckRetention();
    }

    /// <summary>Stores the first day once; 1, 2 and 6 days later sends "{app}_day_{n}" with n = 2, 3, 7, each once.</summary>
    public static void CheckRetention()
    {
        string app = NitroLane.GameTags.AppIdentifier;
        int today = Today().DayOfYear;
        string dayKey = app + "_day";
        int first = PlayerPrefs.GetInt(dayKey, -1);
        if (first == -1)
        {
            PlayerPrefs.SetInt(dayKey, today);
            PlayerPrefs.Save();
            first = today;
        }
        int diff = today - first;
        if (diff is not (1 or 2 or 6)) return;
        string name = string.Format("{0}_day_{1}", app, diff + 1);
        if (PlayerPrefs.HasKey(name)) return;
        AttributionService.SendEvent(name, new Dictionary<string, string>());
        PlayerPrefs.SetInt(name, 0);
        PlayerPrefs.Save();
    }
}

/// <summary>Starts the ad mediation service with its app key.</summary>
public class MedeInitor : ScriptComponent, ISDKInitor
{
    /// <summary>The ad mediation service's app key (a setting of the service object).</summary>
    public string appKey = "1a7f3c9e";
    public bool debug;

    public virtual string paramName => "Ad mediation app key";

    public virtual void SetParam(string[] param)
    {
        if (param is { Length: > 0 }) appKey = param[0];
    }

    protected override void Start()
    {
        Log.Info("ad mediation: starting");
        AdMediation.ClientCallbacks = true;
        if (debug)
        {
            AdMediation.ValidateIntegration();
            AdMediation.SetAdaptersDebug(true);
        }
        Log.Info("ad mediation: init");
        AdMediation.Init(appKey);
    }

    /// <summary>The app was paused or resumed.</summary>
    public void OnApplicationPause(bool isPaused)
    {
        Log.Info($"ad mediation: paused {isPaused}");
        AdMediation.OnApplicationPause(isPaused);
    }
}

/// <summary>Starts the analytics service and is the analytics adapter.</summary>
public class OrviIniter : ScriptComponent, IAnalyzeEvent, ISDKInitor
{
    public const string Channel = "NitroLaneDesktop";

    /// <summary>The analytics service's app key (a setting of the service object).</summary>
    public string key = "";
    public bool enableLog;

    protected override void Awake()
    {
        AnalyticsService.Start(key, Channel);
        AnalyticsService.SetLogEnabled(enableLog);
        APIProvider.Provide<IAnalyzeEvent>(this);
    }

    public virtual void SetEvent(string key) => AnalyticsService.Event(key);

    public virtual void SetEvent(string key, Dictionary<string, string> value) => AnalyticsService.Event(key, value);

    public virtual string paramName => "Analytics app key";

    public virtual void SetParam(string[] param)
    {
        if (param is { Length: > 0 }) key = param[0];
    }
}

/// <summary>Registers the two ad components of its object.</summary>
public class AdCmpProvder : ScriptComponent
{
    protected override void Awake()
    {
        var reward = GetComponent<MedeRewardAd>();
        var inter = GetComponent<MedeInterstitialAd>();
        if (reward != null) APIProvider.Provide<IRewardAdAPI>(reward);
        if (inter != null) APIProvider.Provide<IInterstitialAdAPI>(inter);
    }
}
