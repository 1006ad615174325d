namespace NitroLane;

/// <summary>Plain process-wide singleton, created on first use and kept until the process ends.</summary>
public class Singleton<T> where T : class, new()
{
    protected static T instance;

    public static T Instance => instance ??= new T();

    public virtual void Dispose() { }
}
