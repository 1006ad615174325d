namespace NitroLane;

/// <summary>
/// The player's settings in the key-value store ("prefs.json"), and applying them. The sound and vibration
/// switches keep their keys and meaning ("SoundEnable", "ShockEnable": 1 on, 0 off).
/// </summary>
public static class GameSettings
{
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
