/*
 * Maps an interface type to the object serving it; Provide fills the table and GetAPI answers from
 * it, giving null for an unregistered type.
 */
namespace Vorlik;

/// <summary>The registry: one adapter per interface.</summary>
public static class APIProvider
{
    public static readonly Dictionary<Type, IAPI> ads = new();

    public static void Provide<T>(T value) where T : IAPI
    {
        if (!typeof(T).IsInterface) throw new ArgumentException("Just Support 'interface' Type");
        // Add throws if the interface already has an adapter.
        ads.Add(typeof(T), value);
    }

    public static T GetAPI<T>() where T : class, IAPI
    {
        if (!typeof(T).IsInterface) return null;
        return ads.TryGetValue(typeof(T), out var api) ? api as T : null;
    }
}
