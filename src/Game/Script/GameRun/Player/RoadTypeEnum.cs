namespace NitroLane;

/// <summary>Five lane positions; the run's steering is continuous and does not use them.</summary>
public enum RoadTypeEnum
{
    LeftBorder = -2,
    LeftRoad = -1,
    MiddleRoad = 0,
    RightRoad = 1,
    RightBorder = 2,
}
