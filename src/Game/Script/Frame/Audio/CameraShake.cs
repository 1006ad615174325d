namespace NitroLane;

/// <summary>
/// Shakes the camera it sits on for a short time, fading out. With a camera brain on the object the shake goes
/// into the brain's noise offset (the brain places the camera after late updates); otherwise the object's local
/// position carries the offset, which is taken back before the next one so the camera never drifts.
/// </summary>
public class CameraShake : ScriptComponent
{
    internal static readonly Dictionary<HapticTypes, (float amplitude, float duration)> Settings = new()
    {
        [HapticTypes.LightImpact] = (0.05f, 0.15f),
        [HapticTypes.MediumImpact] = (0.12f, 0.25f),
        [HapticTypes.HeavyImpact] = (0.3f, 0.45f),
    };

    float m_Amplitude;
    float m_Duration;
    float m_Elapsed;
    Vector3 m_Applied;
    Vector3 m_PlacedAt;

    /// <summary>Offset applied this frame.</summary>
    public Vector3 CurrentOffset => m_Applied;

    public float Amplitude => m_Amplitude;

    public bool IsShaking => m_Elapsed < m_Duration;

    /// <summary>Starts a shake; a weaker one does not cut short a stronger one that is still running.</summary>
    public void Shake(float amplitude, float duration)
    {
        if (!GameSettings.CameraShake) return; // the player switched it off
        if (IsShaking && CurrentStrength() > amplitude) return;
        m_Amplitude = amplitude;
        m_Duration = duration;
        m_Elapsed = 0f;
    }

    float CurrentStrength() => m_Duration <= 0f ? 0f : m_Amplitude * (1f - m_Elapsed / m_Duration);

    protected override void LateUpdate()
    {
        Vector3 next = Vector3.Zero;
        if (IsShaking)
        {
            m_Elapsed += Time.deltaTime;
            float k = CurrentStrength();
            // Fixed frequencies, not the game's random source: a shake must not change the game's draws.
            float t = m_Elapsed * 60f;
            next = k * new Vector3(MathF.Sin(t * 1.7f), MathF.Sin(t * 2.3f + 1f), 0f);
        }
        var brain = GetComponent<CameraBrain>();
        if (brain != null)
        {
            brain.NoiseOffset = next;
        }
        else
        {
            var tr = transform;
            // Someone else moved the camera this frame: the old offset is already gone.
            var basePos = tr.localPosition == m_PlacedAt ? tr.localPosition - m_Applied : tr.localPosition;
            tr.localPosition = basePos + next;
            m_PlacedAt = tr.localPosition;
        }
        m_Applied = next;
    }
}
