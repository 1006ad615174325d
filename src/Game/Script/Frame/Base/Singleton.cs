namespace NitroLane;

/// <summary>Plain process-wide singleton, created on first use and kept until the process ends.</summary>
public class Singleton<T> where T : class, new()
{
    protected static T instance;

    public static T Instance => instance ??= new T();

    /// <summary>True once the instance exists; asking does not create it.</summary>
    public static bool HasInstance => instance != null;

    public virtual void Dispose() { }
}
