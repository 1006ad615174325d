namespace NitroLane;

/// <summary>Every kind of event on the bus; the comment names the parameter it carries.</summary>
public enum ObserverEventContent
{
    OpenWindowUI = 0,                  // string: window resource path
    CloseWindowUI = 1,                 // string: window resource path
    EnterNewScene = 2,                 // SceneType
    EnterGameRun = 3,
    SaveUserData = 4,
    GameLoadingSuccessOptionEvent = 5, // SceneType
    QuitGameOptionEvent = 6,
    SetBgClear = 7,
    PlayerChangeDir = 8,               // SwipeDirectionEnum
    PlayerRotate = 9,
    FinishFirstPlay = 10,
    CompleteTime = 11,
    RunCompleteRet = 12,               // int: coins
    Revive = 13,
    NoInvicible = 14,
    RunFail = 15,                      // int: coins
    LaunchCar = 16,
    GetSpeed = 17,                     // float: MoveSpeed (a reused box: unbox at once, never keep it)
    GetCoin = 18,
    GetRemainderTime = 19,             // float: seconds left (a reused box: unbox at once, never keep it)
    GameResultFinish = 20,
    ExceedNetTime = 21,
    RoadSpawn = 22,
    RoadDespawn = 23,
    PlaneSpawn = 24,
    PlaneDespawn = 25,
    AddWayPoints = 26,                 // list of points
    AddItemZones = 27,
    ObjCollider = 28,                  // map: "ColliderTag", "ColliderTran" (a reused map: read it at once, never keep it)
    GetDistance = 29,
    CloseAudio = 30,                   // bool: sound on
    CloseShock = 31,                   // bool: vibration on
    EffectDespawn = 32,                // the effect's scene object
    BounceSpeedOver = 33,
    ChangeCarShow = 34,                // CarEntity
    PropExchange = 35,                 // PropEntity
    SwitchEnableUIList = 36,           // ListType
    SpeedLevelUp = 37,                 // map: "Cost", "Performance"
    AccelerateLevelUp = 38,            // map: "Cost", "Performance"
    CoinPlusLevelUp = 39,              // map: "Cost", "Performance"
    ExChangeCar = 40,                  // map: "CarData", "PropData"
    PropGetCoin = 41,                  // int: coins
}
