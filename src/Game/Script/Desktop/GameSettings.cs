namespace NitroLane;

/// <summary>
/// The player's settings in the key-value store ("prefs.json"), and applying them at once. The sound and
/// vibration switches keep their keys and meaning ("SoundEnable", "ShockEnable": 1 on, 0 off); the desktop's
/// own settings sit beside them. Stored values are read with their bounds: an odd value in a hand-edited file
/// gives the nearest allowed one, an unknown frame cap the default.
/// </summary>
public static class GameSettings
{
    public const string MusicVolumeKey = "MusicVolume", EffectsVolumeKey = "EffectsVolume", CameraShakeKey = "CameraShake",
        MotionBlurKey = "MotionBlur", FullScreenKey = "FullScreen", RenderScaleKey = "RenderScale", FrameCapKey = "FrameCap",
        ShowFpsKey = "ShowFps";

    /// <summary>The frame caps the player can choose, in the order the settings window cycles through them.</summary>
    public static readonly int[] FrameCaps = { 30, 60, DisplaySettings.CapDisplayVsync, DisplaySettings.CapNone };
    /// <summary>Render scales, in percent of the window.</summary>
    public static readonly int[] RenderScales = { 50, 60, 70, 80, 90, 100 };

    public static float MusicVolume => Math.Clamp(Finite(PlayerPrefs.GetFloat(MusicVolumeKey, 1f)), 0f, 1f);
    public static float EffectsVolume => Math.Clamp(Finite(PlayerPrefs.GetFloat(EffectsVolumeKey, 1f)), 0f, 1f);
    public static bool CameraShake => PlayerPrefs.GetInt(CameraShakeKey, 1) > 0;
    public static bool MotionBlur => PlayerPrefs.GetInt(MotionBlurKey, 1) > 0;
    public static bool FullScreen => PlayerPrefs.GetInt(FullScreenKey, 0) > 0;
    public static int RenderScale => Math.Clamp(PlayerPrefs.GetInt(RenderScaleKey, 100), 50, 100);
    public static int FrameCap
    {
        get
        {
            int v = PlayerPrefs.GetInt(FrameCapKey, 60);
            return Array.IndexOf(FrameCaps, v) >= 0 ? v : 60;
        }
    }
    public static bool ShowFps => PlayerPrefs.GetInt(ShowFpsKey, 0) > 0;

    static float Finite(float v) => float.IsFinite(v) ? v : 1f;

    public static string FrameCapName(int cap) => cap switch
    {
        DisplaySettings.CapDisplayVsync => "VSYNC",
        DisplaySettings.CapNone => "NONE",
        _ => cap.ToString(),
    };

    /// <summary>Everything stored, applied to the world: on start and after each change.</summary>
    public static void ApplyAll(World world)
    {
        world.Audio.MusicVolume = MusicVolume;
        world.Audio.EffectsVolume = EffectsVolume;
        var d = world.Display;
        d.MotionBlur = MotionBlur;
        d.FullScreen = FullScreen;
        d.RenderScale = RenderScale / 100f;
        // Never chosen: the game's own pace (60 frames a second).
        d.FrameCap = PlayerPrefs.HasKey(FrameCapKey) ? FrameCap : null;
        d.ShowFps = ShowFps;
    }

    public static void SetFloat(World world, string key, float value)
    {
        PlayerPrefs.SetFloat(key, value);
        ApplyAll(world);
    }

    public static void SetInt(World world, string key, int value)
    {
        PlayerPrefs.SetInt(key, value);
        ApplyAll(world);
    }

    /// <summary>The next value after <paramref name="current"/> in <paramref name="values"/>, round.</summary>
    public static int Next(int[] values, int current)
    {
        int i = Array.IndexOf(values, current);
        return values[(i + 1) % values.Length];
    }

    /// <summary>Music and effects on or off, at once and stored.</summary>
    public static void ApplySound(bool on)
    {
        PlayerPrefs.SetInt(GameTags.SoundEnableTag, on ? 1 : 0);
        if (on) AudioBackgroundMgr.Instance.ResumePlayAudio();
        else AudioBackgroundMgr.Instance.StopPlayAudio();
        AudioEffectMgr.Instance.SetPlayAudio(on);
    }

    /// <summary>Vibration on or off, at once and stored.</summary>
    public static void ApplyShock(bool on)
    {
        PlayerPrefs.SetInt(GameTags.ShockEnableTag, on ? 1 : 0);
        AudioEffectMgr.Instance.ShockEnable = on;
    }
}
