namespace NitroLane;

public static partial class GameTags
{
    // The run scene's controller group and canvases.
    public const string GameRunCtrls = "GameRunCtrls";
    public const string GameRunCanvas = "GameRunCanvas";
    public const string GameRunEffectCanvas = "UICompleteWindowWithEffect";

    // Windows and views of the run.
    public const string UICompleteWindow = "GameRun/UI/Windows/UICompleteWindow";
    public const string UIFailWindow = "GameRun/UI/Windows/UIFailWindow";
    public const string UIPauseWindow = "GameRun/UI/Windows/UIPauseWindow";
    public const string UIPropBounceWindow = "GameRun/UI/Windows/UIPropBounceWindow";

    // Sprites of the run HUD: the record-beaten looks of the progress bar.
    public const string GameRunSprite = "GameRun/UI/Sprites/";
    public const string GameRunSliderBgYellow = "ProgressYellow";
    public const string GameRunCarIconYellow = "ProgressBestYellow";
    public const string GameRunSliderPointYellow = "SliderPointYellow";

    // Prop sprites and the rank backgrounds of the gift card (the last is the S rank).
    public const string ManualSprite = "Manual/UI/Sprites/";
    public const string ManualPropABg = "ManualPropRankABg";
    public const string ManualPropBBg = "ManualPropRankBBg";
    public const string ManualPropCBg = "ManualPropRankCBg";
    public const string ManualPropDBg = "ManualPropRankSBg";

    // Effects of the run.
    public const string HitEffect = "GameRun/Effect/HitEffect";
    public const string BombEffect = "GameRun/Effect/BombExplore";
    public const string BounceEffect = "GameRun/Effect/BounceBox";

    // Sounds and music of the run.
    public const string CountTimeAudio = "Audio/CountTimeAudio";
    public const string CountTimeGoAudio = "Audio/CountTimeGo";
    public const string CBCarMoveAudio = "Audio/CBCarMove";
    public const string BounceSpeedAudio = "Audio/BounceSpeedAudio";

    // Analytics records of the run.
    public const string GameStartRecord = "game_start";
    public const string GameCarUse = "car_use";
    public const string GameSuccessRecord = "game_finish";
    public const string GameFailRecord = "game_faild";
    public const string GameReviveRecord = "game_relife";
    public const string GameResultAdRecord = "game_finish_ad";
    public const string GameResultDoneRecord = "game_finish_normal";
    public const string GameReviveAdRecord = "game_faild_ad";
    public const string GameReviveDoneRecord = "game_finish_ad";
}
