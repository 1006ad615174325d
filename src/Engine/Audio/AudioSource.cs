namespace NitroLane.Engine;

/// <summary>
/// Plays clips. The playing flag, the play position and the one-shot voices live here and advance
/// with the world's <see cref="AudioSystem"/>; the device only mirrors them.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public float volume = 1f;
    /// <summary>The source plays music: the player's music volume applies to it, not the effects volume.</summary>
    public bool isMusic;
    public bool loop;
    public float pitch = 1f;
    /// <summary>0: plain 2D; 1: fully placed in the world around the listener.</summary>
    public float spatialBlend;
    public float minDistance = 1f;
    public float maxDistance = 500f;
    public float panStereo;
    public bool playOnAwake = true;
    public bool mute;

    const int MaxOneShots = 8;

    internal bool m_Playing;
    AudioClip? m_VoiceClip; // what the main voice was started with; the field may change under it
    internal bool m_Paused;
    internal float m_Time;
    readonly float[] m_ShotLeft = new float[MaxOneShots];
    readonly AudioClip?[] m_ShotClip = new AudioClip?[MaxOneShots]; // the slots below m_ShotCount hold a clip
    int m_ShotCount;
    internal bool m_Tracked;
    internal bool m_PushedValid;
    internal float m_PushedVolume, m_PushedPan, m_PushedPitch;

    AudioSystem? Sys => m_GameObject?.World.Audio;

    /// <summary>A voice is sounding: the main one (not paused) or a one-shot.</summary>
    public bool isPlaying => (m_Playing && !m_Paused) || m_ShotCount > 0;

    public bool isPaused => m_Playing && m_Paused;

    /// <summary>Play position of the main voice in seconds of the clip.</summary>
    public float time
    {
        get => m_Time;
        set
        {
            float len = clip?.length ?? 0f;
            m_Time = Math.Clamp(value, 0f, Math.Max(len, 0f));
            if (m_Playing) Sys?.DeviceSeek(this, m_Time);
        }
    }

    internal bool HasVoice => m_Playing || m_ShotCount > 0;

    /// <summary>Starts the clip from the beginning. Nothing happens without a clip or while the source is not live.</summary>
    public void Play()
    {
        var sys = Sys;
        if (clip == null || sys == null || !isActiveAndEnabled) return;
        m_Playing = true;
        m_Paused = false;
        m_Time = 0f;
        m_VoiceClip = clip;
        sys.Track(this);
        sys.DevicePlay(this, 0f);
    }

    /// <summary>Stops every voice and rewinds.</summary>
    public void Stop()
    {
        bool had = HasVoice;
        m_Playing = false;
        m_Paused = false;
        m_Time = 0f;
        Array.Clear(m_ShotClip, 0, m_ShotCount);
        m_ShotCount = 0;
        if (had) Sys?.DeviceStop(this);
    }

    public void Pause()
    {
        if (!m_Playing || m_Paused) return;
        m_Paused = true;
        Sys?.DevicePause(this);
    }

    public void UnPause()
    {
        if (!m_Playing || !m_Paused) return;
        m_Paused = false;
        Sys?.DeviceResume(this);
    }

    /// <summary>Plays a clip once over whatever the source plays; at most eight overlap (the oldest gives way).</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        var sys = Sys;
        if (oneShot == null || sys == null || !isActiveAndEnabled) return;
        if (m_ShotCount == MaxOneShots)
        {
            int oldest = 0;
            for (int i = 1; i < m_ShotCount; i++) if (m_ShotLeft[i] < m_ShotLeft[oldest]) oldest = i;
            RemoveShot(oldest);
        }
        m_ShotClip[m_ShotCount] = oneShot;
        m_ShotLeft[m_ShotCount++] = Math.Max(oneShot.length, 0f);
        sys.Track(this);
        sys.DeviceOneShot(this, oneShot, volumeScale);
    }

    /// <summary>One step of real time: the position moves at the pitch; a non-looping clip ends after its length.</summary>
    internal void Advance(float dt)
    {
        float step = dt * MathF.Abs(pitch);
        if (m_Playing && !m_Paused)
        {
            float len = clip?.length ?? 0f;
            m_Time += step;
            if (clip == null || (!loop && m_Time >= len))
            {
                m_Playing = false;
                m_Time = 0f;
                if (m_ShotCount == 0) Sys?.DeviceStop(this);
            }
            else if (loop) m_Time = len > 0f ? m_Time % len : 0f;
        }
        for (int i = m_ShotCount - 1; i >= 0; i--)
        {
            m_ShotLeft[i] -= step;
            if (m_ShotLeft[i] <= 0f) RemoveShot(i);
        }
    }

    void RemoveShot(int i)
    {
        m_ShotCount--;
        m_ShotLeft[i] = m_ShotLeft[m_ShotCount];
        m_ShotClip[i] = m_ShotClip[m_ShotCount];
        m_ShotClip[m_ShotCount] = null;
    }

    /// <summary>A voice of this source plays (or holds paused) the sound of that clip asset.</summary>
    internal bool Uses(AudioClip asset)
    {
        if (m_Playing && m_VoiceClip != null && ReferenceEquals(m_VoiceClip.Asset, asset)) return true;
        for (int i = 0; i < m_ShotCount; i++)
            if (ReferenceEquals(m_ShotClip[i]!.Asset, asset)) return true;
        return false;
    }

    void Refresh(bool live)
    {
        if (live)
        {
            if (playOnAwake && clip != null && !m_Playing) Play();
        }
        else Stop();
    }

    internal override void OnActiveChanged(bool active) => Refresh(active && m_Enabled);
    internal override void OnEnabledChanged() => Refresh(isActiveAndEnabled);

    internal override void OnFinalDestroy()
    {
        Stop();
        Sys?.DeviceRelease(this);
    }
}
