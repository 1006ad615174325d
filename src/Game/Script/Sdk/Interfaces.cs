namespace Vorlik;

/// <summary>Common base of every adapter.</summary>
public interface IAPI { }

public interface IAdAPI : IAPI
{
    bool isReady();
    void Show();
}

public interface IRewardAdAPI : IAdAPI
{
    bool isNotUseAd { get; set; }
    Action<bool> onClose { set; }
    void AutoShow(Action<bool> onclose);
}

public interface IInterstitialAdAPI : IAdAPI
{
    Action<bool> onClose { get; set; }
}

public interface IAnalyzeEvent : IAPI
{
    void SetEvent(string key);
    void SetEvent(string key, Dictionary<string, string> value);
}

public interface ISDKInitor
{
    /// <summary>Label of the service key, for set-up tooling.</summary>
    string paramName { get; }
    void SetParam(string[] param);
}

/// <summary>Marks an ad component with the adapter interface it serves.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class AdAPIAutoLoadAttribute : Attribute
{
    public Type type;

    public AdAPIAutoLoadAttribute(Type type) => this.type = type;
}

/// <summary>The registry: one adapter per interface.</summary>
public static class APIProvider
{
    public static readonly Dictionary<Type, IAPI> ads = new();

    public static void Provide<T>(T value) where T : IAPI
    {
        if (!typeof(T).IsInterface) throw new ArgumentException("Just Support 'interface' Type");
        ads.Add(typeof(T), value);
    }

    public static T GetAPI<T>() where T : class, IAPI
    {
        if (!typeof(T).IsInterface) return null;
        return ads.TryGetValue(typeof(T), out var api) ? api as T : null;
    }
}
