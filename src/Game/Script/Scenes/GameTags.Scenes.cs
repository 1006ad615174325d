namespace NitroLane;

public static partial class GameTags
{
    // Canvases and controller groups of the start, loading and shop scenes.
    public const string GameStartCanvas = "GameStartCanvas";
    public const string GameLoadingCanvas = "LoadingCanvas";
    public const string ShopCanvas = "ShopCanvas";
    public const string GameStartCtrls = "GameStartCtrls";
    public const string LoadingCtrls = "LoadingCtrls";

    // Settings window sprites: switch on and off, then the sound and vibration icons.
    public const string SoundButEnableSprite = "GameStart/UI/Sprites/SettingOpen";
    public const string SoundButUnEnableSprite = "GameStart/UI/Sprites/SettingClose";
    public const string SoundIconEnableSprite = "GameStart/UI/Sprites/AudioOpenIcon";
    public const string SoundIconDisableSprite = "GameStart/UI/Sprites/AudioCloseIcon";
    public const string ShockIconEnableSprite = "GameStart/UI/Sprites/ShockOpenIcon";
    public const string ShockIconDisableSprite = "GameStart/UI/Sprites/ShockCloseIcon";

    // Window templates opened from the start screen.
    public const string UISettingWindow = "GameStart/UI/Windows/UISettingWindow";
    public const string UISignWindow = "GameStart/UI/Windows/UISignWindow";
    public const string UITaskWindow = "GameStart/UI/Windows/UITaskWindow";
    public const string UIComingWindow = "Common/UI/Windows/ComingWindow";

    // Templates the start scene builds and keeps across scenes.
    public const string GameStartEnv = "Common/Env/GameStartEnv";
    public const string GameStartCameraParent = "Common/Env/GameStartCameraParent";
    public const string PlayerCar = "Common/PlayerCar";

    // Sounds.
    public const string CommonButClickAudio = "Audio/ButClick";
    public const string GameStartClickAudio = "Audio/GameStartAudio";

    // Key-value store keys.
    public const string SoundEnableTag = "SoundEnable";
    public const string ShockEnableTag = "ShockEnable";
    public const string FirstPlayGameTag = "FirstPlayGame";
}
