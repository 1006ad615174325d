namespace NitroLane.Engine;

/// <summary>
/// A sound output. The engine keeps all playback state in <see cref="AudioSource"/>; a device only
/// mirrors it, so a game runs the same with a real device, a silent one or one that failed.
/// Every call names the source it is about; a device keeps its own voice per source.
/// </summary>
public interface IAudioDevice
{
    string Name { get; }

    /// <summary>
    /// Makes the device's sound of a clip asset from its samples (<see cref="AudioClip.Data"/>); every voice of
    /// that clip, and of each copy of it, plays this one sound. False when the device cannot hold it.
    /// </summary>
    bool Load(AudioClip asset);

    /// <summary>Frees the sound of a clip asset; a voice still playing it is stopped first.</summary>
    void Unload(AudioClip asset);

    /// <summary>Starts (or restarts) the source's main voice at a clip position in seconds; a looping voice is streamed.</summary>
    void Play(AudioSource source, AudioClip clip, float fromSeconds, bool loop);

    /// <summary>An extra voice on the source that plays the clip once, overlapping the main one.</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale);

    /// <summary>Stops every voice of the source.</summary>
    void Stop(AudioSource source);

    void Pause(AudioSource source);

    void Resume(AudioSource source);

    void Seek(AudioSource source, float seconds);

    /// <summary>Effective values: volume 0..1 after mute, listener volume and distance; pan -1..1.</summary>
    void SetParameters(AudioSource source, float volume, float pitch, float pan);

    /// <summary>The source is gone; free what belongs to it.</summary>
    void Release(AudioSource source);

    /// <summary>Once a frame, after the sources were advanced (stream refills and the like).</summary>
    void Update();
}

/// <summary>The device of headless runs and machines without sound: it does nothing.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public static readonly SilentAudioDevice Instance = new();

    public string Name => "silent";
    public bool Load(AudioClip asset) => true;
    public void Unload(AudioClip asset) { }
    public void Play(AudioSource source, AudioClip clip, float fromSeconds, bool loop) { }
    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) { }
    public void Stop(AudioSource source) { }
    public void Pause(AudioSource source) { }
    public void Resume(AudioSource source) { }
    public void Seek(AudioSource source, float seconds) { }
    public void SetParameters(AudioSource source, float volume, float pitch, float pan) { }
    public void Release(AudioSource source) { }
    public void Update() { }
}
