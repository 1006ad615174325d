namespace NitroLane;

public static partial class GameTags
{
    // Collider and object tags of the run.
    public const string PlayerTag = "Player";
    public const string ObstacleCarTag = "ObstacleCar";
    public const string ObstacleRoadBlockTag = "ObstacleRoadBlock";
    public const string BombTag = "ObstacleBomb";
    public const string BounceCoinTag = "BounceCoin";
    public const string BounceTimerTag = "BounceTimer";
    public const string BounceNitrogenTag = "BounceNitrogen";
    public const string InitRoadTag = "InitRoad";
    public const string InitPlaneTag = "InitPlane";

    // Model templates of the run, as prefixes completed with a table name.
    public const string CarModelPath = "GameRun/Model/Car/";
    public const string RoadModelPath = "GameRun/Model/Road/Complete/";
    public const string PlaneModelPath = "GameRun/Model/Plane/Complete/PlaneCom1";
    public const string BounceItemModelPath = "GameRun/Model/BounceItem/";
    public const string ObstacleModelPath = "GameRun/Model/Obstacle/";
    public const string EnvTree1 = "GameRun/Model/EnvItem/EnvTree1";
    public const string EnvTree2 = "GameRun/Model/EnvItem/EnvTree2";
    public const string EnvRock1 = "GameRun/Model/EnvItem/EnvRock1";
    public const string EnvFlower1 = "GameRun/Model/EnvItem/EnvFlower1";
    public const string EnvBush1 = "GameRun/Model/EnvItem/EnvBush1";

    /// <summary>The run canvas that the touch reader looks up.</summary>
    public const string GameRunCanvasName = "GameRunCanvas";
}
