namespace NitroLane;

public static class SceneMgr
{
    /// <summary>Starts the background load of a scene; none for <see cref="SceneType.None"/> and unknown values.</summary>
    public static SceneLoadOperation LoadScene(SceneType type, LoadSceneMode mode)
    {
        if ((int)type < 1 || (int)type > 7) return null;
        return World.Current.Scenes.LoadAsync(type.ToString(), mode);
    }
}
