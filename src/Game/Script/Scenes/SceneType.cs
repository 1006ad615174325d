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
