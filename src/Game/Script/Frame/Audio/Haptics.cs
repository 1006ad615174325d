namespace NitroLane;

/// <summary>
/// Vibration on the desktop: an impact shakes the main camera (stronger for heavier impacts) and writes one
/// log line. Without a main camera only the line is written.
/// </summary>
public static class Haptics
{
    public static void Play(HapticTypes type)
    {
        if (!CameraShake.Settings.TryGetValue(type, out var s)) return;
        Log.Info($"haptic {type}");
        var cam = Camera.main;
        if (cam == null) return;
        var shake = cam.GetComponent<CameraShake>() ?? cam.gameObject.AddComponent<CameraShake>();
        shake.Shake(s.amplitude, s.duration);
    }
}
