namespace NitroLane.Engine;

/// <summary>
/// A sound: name, length and (for the device) its samples. Copies made with <see cref="Copy"/> are separate
/// objects that share the loaded sound of the clip they came from (<see cref="Asset"/>), so a device loads
/// one native sound per file however many copies play.
/// </summary>
public sealed class AudioClip
{
    public string? name;
    public float length;
    public int frequency = 44100;
    public int channels = 1;
    public int samples;
    /// <summary>The sound file it was read from; none for a clip made in code.</summary>
    public string? SourcePath;
    AudioClip? m_Asset;
    short[]? m_Data;

    /// <summary>The clip that owns the samples and the device's sound: itself, or the clip this one was copied from.</summary>
    public AudioClip Asset => m_Asset ?? this;

    /// <summary>16-bit PCM, interleaved, held by <see cref="Asset"/>; none until a device needs them.</summary>
    public short[]? Data
    {
        get => Asset.m_Data;
        set => Asset.m_Data = value;
    }

    /// <summary>A new clip object that shares this one's samples and native sound.</summary>
    public AudioClip Copy() => new()
    {
        name = name, length = length, frequency = frequency, channels = channels, samples = samples,
        SourcePath = SourcePath, m_Asset = Asset,
    };

    public override string? ToString() => name;
}
