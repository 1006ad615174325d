namespace NitroLane.Engine;

/// <summary>The current world's packaged resources, addressed by path without extension ("Audio/ButClick").</summary>
public static class Resources
{
    /// <summary>A template prototype (GameObject or a component of its root), Sprite, Texture2D or AudioClip; none when missing or damaged.</summary>
    public static T? Load<T>(string path) where T : class => World.Current.Resources.Load<T>(path);

    public static object? Load(string path, Type? type) => World.Current.Resources.Load(path, type);

    /// <summary>A template prototype.</summary>
    public static GameObject? Load(string path) => World.Current.Resources.Load<GameObject>(path);

    public static T[] LoadAll<T>(string? folder) where T : class => World.Current.Resources.LoadAll<T>(folder);

    public static void UnloadUnusedAssets() => World.Current.Resources.UnloadUnusedAssets();
}
