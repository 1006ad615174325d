namespace Vorlik;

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
