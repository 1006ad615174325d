using RL = Raylib_cs;

namespace NitroLane.Engine.Window;

/// <summary>
/// Sound through raylib: one sound per clip, an alias of it per voice. Loops restart when their voice
/// ends; the engine's <see cref="AudioSource"/> keeps the real playback state either way.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    sealed class Voice
    {
        public RL.Sound Sound;
        public bool Loop;
        public bool Paused;
    }

    readonly Dictionary<AudioClip, RL.Sound> m_Clips = new();
    readonly Dictionary<AudioSource, Voice> m_Main = new();
    readonly Dictionary<AudioSource, List<RL.Sound>> m_Shots = new();
    readonly Dictionary<AudioSource, (float vol, float pitch, float pan)> m_Params = new();
    readonly List<RL.Sound> m_Free = new();

    public string Name => "raylib";

    bool TryClip(AudioClip clip, out RL.Sound sound)
    {
        sound = default;
        if (clip == null) return false;
        if (m_Clips.TryGetValue(clip, out sound)) return sound.FrameCount > 0;
        if (clip.Data == null) WaveFile.LoadSamples(clip);
        if (clip.Data == null || clip.Data.Length == 0)
        {
            m_Clips[clip] = default;
            return false;
        }
        fixed (short* p = clip.Data)
        {
            var wave = new RL.Wave
            {
                SampleCount = (uint)(clip.Data.Length / Math.Max(1, clip.channels)),
                SampleRate = (uint)clip.frequency,
                SampleSize = 16,
                Channels = (uint)Math.Max(1, clip.channels),
                Data = p,
            };
            sound = RL.Raylib.LoadSoundFromWave(wave);
        }
        m_Clips[clip] = sound;
        return sound.FrameCount > 0;
    }

    void Apply(AudioSource s, RL.Sound snd)
    {
        if (!m_Params.TryGetValue(s, out var p)) p = (1f, 1f, 0f);
        RL.Raylib.SetSoundVolume(snd, p.vol);
        RL.Raylib.SetSoundPitch(snd, Math.Max(0.01f, p.pitch));
        RL.Raylib.SetSoundPan(snd, 0.5f - p.pan * 0.5f); // raylib: 1 is left, 0 is right
    }

    public void Play(AudioSource source, AudioClip clip, float fromSeconds, bool loop)
    {
        StopMain(source);
        if (!TryClip(clip, out var snd)) return;
        var alias = RL.Raylib.LoadSoundAlias(snd);
        m_Main[source] = new Voice { Sound = alias, Loop = loop };
        Apply(source, alias);
        RL.Raylib.PlaySound(alias);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        if (!TryClip(clip, out var snd)) return;
        var alias = RL.Raylib.LoadSoundAlias(snd);
        if (!m_Shots.TryGetValue(source, out var list)) m_Shots[source] = list = new List<RL.Sound>(2);
        list.Add(alias);
        Apply(source, alias);
        if (m_Params.TryGetValue(source, out var p)) RL.Raylib.SetSoundVolume(alias, p.vol * Math.Clamp(volumeScale, 0f, 1f));
        RL.Raylib.PlaySound(alias);
    }

    void StopMain(AudioSource s)
    {
        if (!m_Main.Remove(s, out var v)) return;
        RL.Raylib.StopSound(v.Sound);
        RL.Raylib.UnloadSoundAlias(v.Sound);
    }

    public void Stop(AudioSource source)
    {
        StopMain(source);
        if (m_Shots.Remove(source, out var list))
            foreach (var a in list) { RL.Raylib.StopSound(a); RL.Raylib.UnloadSoundAlias(a); }
    }

    public void Pause(AudioSource source)
    {
        if (m_Main.TryGetValue(source, out var v)) { v.Paused = true; RL.Raylib.PauseSound(v.Sound); }
    }

    public void Resume(AudioSource source)
    {
        if (m_Main.TryGetValue(source, out var v)) { v.Paused = false; RL.Raylib.ResumeSound(v.Sound); }
    }

    // Whole sounds cannot seek in raylib; a seek restarts a looping voice at its next turn.
    public void Seek(AudioSource source, float seconds) { }

    public void SetParameters(AudioSource source, float volume, float pitch, float pan)
    {
        m_Params[source] = (volume, pitch, pan);
        if (m_Main.TryGetValue(source, out var v)) Apply(source, v.Sound);
    }

    public void Release(AudioSource source)
    {
        Stop(source);
        m_Params.Remove(source);
    }

    public void Update()
    {
        foreach (var v in m_Main.Values)
            if (v.Loop && !v.Paused && !RL.Raylib.IsSoundPlaying(v.Sound)) RL.Raylib.PlaySound(v.Sound);
        foreach (var list in m_Shots.Values)
            for (int i = list.Count - 1; i >= 0; i--)
                if (!RL.Raylib.IsSoundPlaying(list[i]))
                {
                    RL.Raylib.UnloadSoundAlias(list[i]);
                    list.RemoveAt(i);
                }
    }

    public void Dispose()
    {
        foreach (var s in m_Main.Keys.ToArray()) Stop(s);
        foreach (var s in m_Shots.Keys.ToArray()) Stop(s);
        foreach (var snd in m_Clips.Values) if (snd.FrameCount > 0) RL.Raylib.UnloadSound(snd);
        m_Clips.Clear();
    }
}
