namespace NitroLane;

public enum SwipeDirectionEnum
{
    None = 0,
    SwipeLeft = 1,
    SwipeRight = 2,
}

public enum MoveControlEnum
{
    CharacterController = 0,
    Rigibody = 1,
}

/// <summary>Five lane positions; the run's steering is continuous and does not use them.</summary>
public enum RoadTypeEnum
{
    LeftBorder = -2,
    LeftRoad = -1,
    MiddleRoad = 0,
    RightRoad = 1,
    RightBorder = 2,
}
