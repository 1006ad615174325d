using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace NitroLane.Engine.Window;

/// <summary>
/// Sound through raylib. Each clip asset has one native sound, made on its first play and freed when the engine
/// unloads the clip; every voice of it is an alias that shares those samples. A looping voice is a stream that the
/// sound thread fills itself from the clip's samples, wrapping at the loop point inside the block it fills, so a
/// loop has no gap however late a frame comes. The summed mix goes through a limiter before the speakers.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    // raylib calls stream fillers without a context pointer, so each stream gets its own delegate.
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate void FillCallback(void* buffer, uint frames);

    sealed class Stream
    {
        public RL.AudioStream Native;
        public required ClipStream Reader;
        // Kept alive while raylib holds its pointer; dropped when the stream is unloaded.
        public FillCallback? Fill;
        public readonly object Gate = new();
    }

    sealed class Voice
    {
        public required AudioClip Asset;
        public RL.Sound Alias;
        public Stream? Stream;
        public bool Paused;
    }

    readonly Dictionary<AudioClip, RL.Sound> m_Sounds = new();
    readonly HashSet<AudioClip> m_Loaded = new();
    readonly Dictionary<AudioSource, Voice> m_Main = new();
    readonly Dictionary<AudioSource, List<Voice>> m_Shots = new();
    readonly Dictionary<AudioSource, (float vol, float pitch, float pan)> m_Params = new();
    readonly List<AudioSource> m_Scratch = new();

    static MixLimiter? s_Limiter;
    bool m_LimiterAttached;

    public RaylibAudioDevice()
    {
        s_Limiter = new MixLimiter(48000);
        RL.Raylib.AttachAudioMixedProcessor(&LimitMix);
        m_LimiterAttached = true;
    }

    public string Name => "raylib";

    /// <summary>Native sounds made so far (one per clip asset played as a sound).</summary>
    public int NativeSoundCount => m_Sounds.Count;

    // raylib mixes in 32-bit float, two channels.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void LimitMix(void* buffer, uint frames) => s_Limiter?.Process(new Span<float>(buffer, (int)frames * 2), 2);

    public bool Load(AudioClip asset)
    {
        if (asset?.Data == null || asset.Data.Length < Math.Max(1, asset.channels)) return false;
        m_Loaded.Add(asset);
        return true;
    }

    public void Unload(AudioClip asset)
    {
        if (asset == null) return;
        // A voice still on the sound would read freed samples.
        StopWhere(asset);
        m_Loaded.Remove(asset);
        if (m_Sounds.Remove(asset, out var snd) && snd.FrameCount > 0) RL.Raylib.UnloadSound(snd);
    }

    void StopWhere(AudioClip asset)
    {
        m_Scratch.Clear();
        foreach (var (src, v) in m_Main) if (v.Asset == asset) m_Scratch.Add(src);
        foreach (var src in m_Scratch) StopMain(src);
        foreach (var list in m_Shots.Values)
            for (int i = list.Count - 1; i >= 0; i--)
                if (list[i].Asset == asset) { FreeVoice(list[i]); list.RemoveAt(i); }
    }

    bool TrySound(AudioClip asset, out RL.Sound sound)
    {
        if (m_Sounds.TryGetValue(asset, out sound)) return sound.FrameCount > 0;
        if (!m_Loaded.Contains(asset) || asset.Data == null) return false;
        fixed (short* p = asset.Data)
        {
            var wave = new RL.Wave
            {
                SampleCount = (uint)(asset.Data.Length / Math.Max(1, asset.channels)),
                SampleRate = (uint)asset.frequency,
                SampleSize = 16,
                Channels = (uint)Math.Max(1, asset.channels),
                Data = p,
            };
            sound = RL.Raylib.LoadSoundFromWave(wave);
        }
        m_Sounds[asset] = sound;
        return sound.FrameCount > 0;
    }

    (float vol, float pitch, float pan) ParamsOf(AudioSource s) => m_Params.TryGetValue(s, out var p) ? p : (1f, 1f, 0f);

    static void Apply(Voice v, (float vol, float pitch, float pan) p, float volumeScale = 1f)
    {
        float vol = p.vol * volumeScale, pitch = Math.Max(0.01f, p.pitch), pan = 0.5f - p.pan * 0.5f; // raylib: 1 is left
        if (v.Stream != null)
        {
            RL.Raylib.SetAudioStreamVolume(v.Stream.Native, vol);
            RL.Raylib.SetAudioStreamPitch(v.Stream.Native, pitch);
            RL.Raylib.SetAudioStreamPan(v.Stream.Native, pan);
        }
        else
        {
            RL.Raylib.SetSoundVolume(v.Alias, vol);
            RL.Raylib.SetSoundPitch(v.Alias, pitch);
            RL.Raylib.SetSoundPan(v.Alias, pan);
        }
    }

    public void Play(AudioSource source, AudioClip clip, float fromSeconds, bool loop)
    {
        StopMain(source);
        var asset = clip?.Asset;
        if (asset == null || !m_Loaded.Contains(asset)) return;
        Voice v;
        if (loop)
        {
            v = new Voice { Asset = asset, Stream = OpenStream(asset, fromSeconds) };
            if (v.Stream == null) return;
        }
        else
        {
            if (!TrySound(asset, out var snd)) return;
            v = new Voice { Asset = asset, Alias = RL.Raylib.LoadSoundAlias(snd) };
        }
        m_Main[source] = v;
        Apply(v, ParamsOf(source));
        if (v.Stream != null) RL.Raylib.PlayAudioStream(v.Stream.Native);
        else RL.Raylib.PlaySound(v.Alias);
    }

    Stream? OpenStream(AudioClip asset, float fromSeconds)
    {
        var s = new Stream { Reader = new ClipStream(asset, true, fromSeconds) };
        s.Native = RL.Raylib.LoadAudioStream((uint)s.Reader.Frequency, 16, (uint)s.Reader.Channels);
        if (!RL.Raylib.IsAudioStreamValid(s.Native)) return null;
        var reader = s.Reader;
        var gate = s.Gate;
        int channels = reader.Channels;
        // Runs on the sound thread: fill exactly what it asks for.
        s.Fill = (buffer, frames) =>
        {
            var block = new Span<short>(buffer, (int)frames * channels);
            lock (gate) reader.Read(block);
        };
        RL.Raylib.SetAudioStreamCallback(s.Native, (delegate* unmanaged[Cdecl]<void*, uint, void>)Marshal.GetFunctionPointerForDelegate(s.Fill));
        return s;
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        var asset = clip?.Asset;
        if (asset == null || !TrySound(asset, out var snd)) return;
        var v = new Voice { Asset = asset, Alias = RL.Raylib.LoadSoundAlias(snd) };
        if (!m_Shots.TryGetValue(source, out var list)) m_Shots[source] = list = new List<Voice>(2);
        list.Add(v);
        Apply(v, ParamsOf(source), Math.Clamp(volumeScale, 0f, 1f));
        RL.Raylib.PlaySound(v.Alias);
    }

    static void FreeVoice(Voice v)
    {
        if (v.Stream != null)
        {
            RL.Raylib.StopAudioStream(v.Stream.Native);
            // Unloading takes the mixer's lock, so the filler is not running once this returns.
            RL.Raylib.UnloadAudioStream(v.Stream.Native);
            v.Stream.Fill = null;
            v.Stream = null;
        }
        else
        {
            RL.Raylib.StopSound(v.Alias);
            RL.Raylib.UnloadSoundAlias(v.Alias);
        }
    }

    void StopMain(AudioSource s)
    {
        if (m_Main.Remove(s, out var v)) FreeVoice(v);
    }

    public void Stop(AudioSource source)
    {
        StopMain(source);
        if (m_Shots.Remove(source, out var list))
            foreach (var v in list) FreeVoice(v);
    }

    public void Pause(AudioSource source)
    {
        if (m_Main.TryGetValue(source, out var v)) { v.Paused = true; PauseVoice(v); }
        if (m_Shots.TryGetValue(source, out var list))
            foreach (var s in list) { s.Paused = true; PauseVoice(s); }
    }

    public void Resume(AudioSource source)
    {
        if (m_Main.TryGetValue(source, out var v)) { v.Paused = false; ResumeVoice(v); }
        if (m_Shots.TryGetValue(source, out var list))
            foreach (var s in list) { s.Paused = false; ResumeVoice(s); }
    }

    static void PauseVoice(Voice v)
    {
        if (v.Stream != null) RL.Raylib.PauseAudioStream(v.Stream.Native);
        else RL.Raylib.PauseSound(v.Alias);
    }

    static void ResumeVoice(Voice v)
    {
        if (v.Stream != null) RL.Raylib.ResumeAudioStream(v.Stream.Native);
        else RL.Raylib.ResumeSound(v.Alias);
    }

    // A streamed voice moves its reader; a whole sound cannot seek in raylib.
    public void Seek(AudioSource source, float seconds)
    {
        if (!m_Main.TryGetValue(source, out var v) || v.Stream == null) return;
        lock (v.Stream.Gate) v.Stream.Reader.Seek(seconds);
    }

    public void SetParameters(AudioSource source, float volume, float pitch, float pan)
    {
        m_Params[source] = (volume, pitch, pan);
        if (m_Main.TryGetValue(source, out var v)) Apply(v, (volume, pitch, pan));
    }

    public void Release(AudioSource source)
    {
        Stop(source);
        m_Params.Remove(source);
    }

    public void Update()
    {
        // Finished effect voices give their alias back; the shared sound stays until its clip is unloaded.
        foreach (var list in m_Shots.Values)
            for (int i = list.Count - 1; i >= 0; i--)
                if (!list[i].Paused && !RL.Raylib.IsSoundPlaying(list[i].Alias))
                {
                    FreeVoice(list[i]);
                    list.RemoveAt(i);
                }
    }

    public void Dispose()
    {
        foreach (var s in m_Main.Keys.ToArray()) Stop(s);
        foreach (var s in m_Shots.Keys.ToArray()) Stop(s);
        foreach (var snd in m_Sounds.Values) if (snd.FrameCount > 0) RL.Raylib.UnloadSound(snd);
        m_Sounds.Clear();
        m_Loaded.Clear();
        if (m_LimiterAttached)
        {
            RL.Raylib.DetachAudioMixedProcessor(&LimitMix);
            m_LimiterAttached = false;
        }
    }
}
