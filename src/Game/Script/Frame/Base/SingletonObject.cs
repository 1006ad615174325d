namespace NitroLane;

/// <summary>Makes the surviving object of a singleton component: named after the class, kept across scene loads.</summary>
internal static class SingletonObject
{
    public static T Make<T>() where T : ScriptComponent, new()
    {
        var go = new GameObject(typeof(T).Name);
        EngineObject.DontDestroyOnLoad(go);
        return go.AddComponent<T>();
    }
}
