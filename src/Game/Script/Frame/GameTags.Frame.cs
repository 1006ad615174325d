/*
 * Holds the strings that code shares with assets, stored settings and analytics, so each is
 * spelled in one place. The values are what gets matched, not the constant names, so changing one
 * means changing whatever it refers to as well. Being constants, they are compiled into the
 * assemblies that use them, which must be rebuilt after a change.
 */
namespace NitroLane;

public static partial class GameTags
{
    // Identifies the app to the attribution service; the retention entries are named after it.
    public const string AppIdentifier = "com.vorlik.nitrolane";

    // Templates of the small widgets.
    public const string MessagePanelPath = "Base/MessagePanel";

    // Sound effects.
    public const string AudioButClick = "Audio/ButClick";
    public const string AudioGameStart = "Audio/GameStartAudio";
    public const string AudioUpLevel = "Audio/UpLevel";
    public const string AudioCountTime = "Audio/CountTimeAudio";
    public const string AudioCountTimeGo = "Audio/CountTimeGo";
    public const string AudioObstaclCar = "Audio/ObstaclCarAudio";
    public const string AudioRoadBlock = "Audio/RoadBlockAudio";
    public const string AudioBombExplore = "Audio/BombExplore";
    public const string AudioBounceCoin = "Audio/BounceCoinAudio";
    public const string AudioTimeBounce = "Audio/TimeBounceAudio";
    public const string AudioSuccessResult = "Audio/SuccessResultAudio";

    // Music.
    public const string AudioCarMove = "Audio/CBCarMove";
    /// <summary>
    /// Music shares the Audio/ prefix with the sound effects, so the path alone does not tell them
    /// apart.
    /// </summary>
    public const string AudioBounceSpeed = "Audio/BounceSpeedAudio";

    // Settings in the key-value store.
    public const string SoundEnable = "SoundEnable";
    /// <summary>
    /// A choice is stored under this text, so a changed value no longer finds what was saved
    /// before.
    /// </summary>
    public const string ShockEnable = "ShockEnable";

    // Analytics record keys and parameters.
    public const string RecordGameStart = "game_start";
    public const string RecordCarUse = "car_use";
    public const string RecordGameRelife = "game_relife";
    /// <summary>
    /// The spelling is part of the key: another spelling would be counted as a different record.
    /// </summary>
    public const string RecordGameFaild = "game_faild";
    public const string RecordGameFinish = "game_finish";
    public const string RecordGameFaildAd = "game_faild_ad";
    public const string RecordGameFinishAd = "game_finish_ad";
    public const string RecordGameFinishNormal = "game_finish_normal";
    public const string RecordGarageSpeedUp = "garage_speedup";
    public const string RecordGarageAccelerationUp = "garage_accelerationup";
    public const string RecordGarageGoldUp = "garage_goldup";
    public const string RecordCarUnlock = "car_unlock";
    public const string RecordCarGetGold = "car_getgold";
    public const string RecordIllustratedAd = "Illustrated_ad";
    /// <summary>
    /// From here the values name parameters that accompany a record, not records themselves.
    /// </summary>
    public const string RecordParamMission = "Mission";
    public const string RecordParamCarId = "CarID";
    public const string RecordParamCarName = "CarName";

    // Attribution events of the ads.
    public const string RewardedVideoAdClickedEvent = "RewardedVideoAdClickedEvent";
    /// <summary>
    /// The text repeats the constant's name but is not tied to it, so renaming the constant leaves
    /// the event name unchanged.
    /// </summary>
    public const string InterstitialAdClickedEvent = "InterstitialAdClickedEvent";
}
