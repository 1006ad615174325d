namespace Vorlik;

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
