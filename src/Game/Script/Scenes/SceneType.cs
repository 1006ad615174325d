namespace NitroLane;

/// <summary>The scenes; each value's name is its scene's name.</summary>
public enum SceneType
{
    None = 0,
    GameInit = 1,
    GameLoading = 2,
    GameRun = 3,
    GameStart = 4,
    Category = 5,
    Shop = 6,
    Manual = 7,
}

public static class SceneMgr
{
    /// <summary>Starts the background load of a scene; none for <see cref="SceneType.None"/> and unknown values.</summary>
    public static SceneLoadOperation LoadScene(SceneType type, LoadSceneMode mode)
    {
        if ((int)type < 1 || (int)type > 7) return null;
        return World.Current.Scenes.LoadAsync(type.ToString(), mode);
    }
}
