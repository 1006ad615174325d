namespace NitroLane;

/// <summary>Plays one looping music track and changes tracks with a short fade-out and fade-in.</summary>
public class AudioBackgroundMgr : SingletonMono<AudioBackgroundMgr>
{
    const float FadeTime = 0.1f;

    AudioSource m_AudioSource;
    AudioListener m_AudioListener;
    AudioClip m_PreAudioClip;
    string m_AudioName;
    float m_MaxValume = 0.6f;
    bool m_Enable = true;
    World m_World;

    public AudioSource Source => m_AudioSource;
    public float MaxVolume => m_MaxValume;
    public bool Enabled => m_Enable;

    public override void OnAwake()
    {
        base.OnAwake();
        GetMemberReference();
    }

    public override void OnStart()
    {
        base.OnStart();
        OnInit();
    }

    public override void OnBeforeDestroy()
    {
        base.OnBeforeDestroy();
        DestroySelf();
    }

    public void GetMemberReference()
    {
        m_AudioSource = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        m_AudioSource.playOnAwake = false;
        m_AudioSource.volume = 0f;
        m_AudioSource.isMusic = true;
        m_AudioSource.loop = true;
        m_AudioSource.spatialBlend = 0f;
        m_World = World.Current;
        m_World.Pause.Changed += PauseMusic;
    }

    public void OnInit() { }

    public void DestroySelf()
    {
        if (m_World != null) m_World.Pause.Changed -= PauseMusic;
        m_World = null;
        m_AudioSource = null;
        m_AudioListener = null;
        m_PreAudioClip = null;
    }

    public void Play(string name)
    {
        if (!m_Enable) return;
        m_AudioName = name;
        StartCoroutine(DoPlay());
    }

    public void PlayAssetBundle(string audioPath)
    {
        m_AudioName = audioPath;
        StartCoroutine(DoPlayFromAssetBundle(audioPath));
    }

    /// <summary>Silences the music and refuses requests; the track runs on silently.</summary>
    public void StopPlayAudio()
    {
        m_Enable = false;
        if (m_AudioSource != null) m_AudioSource.volume = 0f;
    }

    /// <summary>Allows music again, at full volume at once.</summary>
    public void ResumePlayAudio()
    {
        m_Enable = true;
        if (m_AudioSource != null) m_AudioSource.volume = m_MaxValume;
    }

    /// <summary>
    /// Ends the current track and forgets it, so nothing brings it back (the start screen's sound setting only
    /// unmutes); the setting itself is left as it is, so the next request (a revived run's launch) plays.
    /// A track change still fading in is dropped with it.
    /// </summary>
    public void StopTrack()
    {
        StopAllCoroutines();
        m_AudioName = null;
        m_PreAudioClip = null;
        if (m_AudioSource == null) return;
        m_AudioSource.Stop();
        m_AudioSource.clip = null;
        m_AudioSource.volume = 0f;
    }

    /// <summary>
    /// The world's pause (an ad, the pause window) holds the track where it is; it goes on from there after.
    /// The one place the pause reaches the sound.
    /// </summary>
    public void PauseMusic(bool paused)
    {
        if (m_AudioSource == null) return;
        if (paused) m_AudioSource.Pause();
        else m_AudioSource.UnPause();
    }

    public void RestartPlayAudio()
    {
        if (string.IsNullOrEmpty(m_AudioName)) return;
        m_AudioSource.Stop();
        Play(m_AudioName);
    }

    public IEnumerator DoPlay() => PlayClip(ResourcesMgr.Instance.Load<AudioClip>(m_AudioName, true, false));

    public IEnumerator DoPlayFromAssetBundle(string audioPath) =>
        PlayClip(ResourcesMgr.Instance.LoadFromAssetBundle<AudioClip>(audioPath, true, false));

    IEnumerator PlayClip(AudioClip clip)
    {
        // A missing track leaves the current one alone rather than fading it out for nothing.
        if (clip == null || m_AudioSource == null) yield break;
        if (m_AudioSource.isPlaying && SameClip(m_AudioSource.clip, clip)) yield break;
        if (m_PreAudioClip != null) yield return StartCoroutine(StartFadeOut(FadeTime));
        if (m_AudioSource == null) yield break;
        m_AudioSource.clip = clip;
        m_PreAudioClip = clip;
        m_AudioSource.Play();
        yield return StartCoroutine(StartFadeIn(FadeTime));
    }

    // The same sound file counts as the same track, also after the resource cache was emptied.
    static bool SameClip(AudioClip a, AudioClip b) =>
        ReferenceEquals(a, b) || (a != null && b != null && a.SourcePath != null && a.SourcePath == b.SourcePath);

    public IEnumerator StartFadeOut(float fadeOutTime) => Fade(m_MaxValume, 0f, fadeOutTime);

    public IEnumerator StartFadeIn(float fadeInTime) => Fade(0f, m_MaxValume, fadeInTime);

    IEnumerator Fade(float from, float to, float t)
    {
        float elapsed = 0f;
        while (true)
        {
            if (m_AudioSource == null) yield break;
            if (elapsed > t)
            {
                m_AudioSource.volume = to;
                yield break;
            }
            if (elapsed != 0f) m_AudioSource.volume = from + (to - from) * (elapsed / t);
            elapsed += Time.deltaTime;
            yield return null;
        }
    }
}
