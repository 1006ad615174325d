namespace Vorlik;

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
