using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace NitroLane.Engine;

/// <summary>
/// The sound of one world: the sources that are sounding, the listener, and the device that mirrors
/// them. Playback advances on real time in <see cref="Update"/>, so a non-looping sound ends after
/// its clip's length whether or not anything is heard.
/// </summary>
public sealed class AudioSystem
{
    readonly List<AudioSource> m_Sounding = new(16);
    readonly List<AudioListener> m_Listeners = new(2);
    IAudioDevice m_Device = SilentAudioDevice.Instance;
    bool m_DeviceFailed;
    // Clip assets whose sound the device holds, and those of them released while a voice still used them.
    readonly List<AudioClip> m_Loaded = new(16);
    readonly List<AudioClip> m_ReleaseLater = new(4);

    internal AudioSystem() { }

    public IAudioDevice Device => m_Device;

    /// <summary>The device set last threw and was replaced by the silent one.</summary>
    public bool DeviceFailed => m_DeviceFailed;

    /// <summary>Overall volume applied to every source (the listener's volume).</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Clip assets loaded on the device: one per sound file in use, however many copies play.</summary>
    public int LoadedCount => m_Loaded.Count;

    /// <summary>The player's music volume, on top of the master volume, for sources marked as music.</summary>
    public float MusicVolume { get; set; } = 1f;

    /// <summary>The player's effects volume, on top of the master volume, for every other source.</summary>
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>Sources with a voice playing or paused.</summary>
    public IReadOnlyList<AudioSource> Sounding => m_Sounding;

    /// <summary>The listener that hears: the most recently enabled one.</summary>
    public AudioListener? Listener => m_Listeners.Count > 0 ? m_Listeners[^1] : null;

    /// <summary>Swaps the device; sources already sounding are started on the new one where they are.</summary>
    public void SetDevice(IAudioDevice? device)
    {
        var old = m_Device;
        device ??= SilentAudioDevice.Instance;
        if (ReferenceEquals(old, device)) return;
        for (int i = 0; i < m_Sounding.Count; i++) Call(old, m_Sounding[i], static (d, s) => d.Release(s));
        UnloadAll(old);
        m_Device = device;
        m_DeviceFailed = false;
        for (int i = 0; i < m_Sounding.Count; i++)
        {
            var s = m_Sounding[i];
            s.m_PushedValid = false;
            if (s.m_Playing && s.clip != null)
            {
                DevicePlay(s, s.m_Time);
                if (s.m_Paused) Call(m_Device, s, static (d, x) => d.Pause(x));
            }
        }
    }

    /// <summary>Advances every sounding source by <paramref name="unscaledDt"/> seconds and updates the device.</summary>
    public void Update(float unscaledDt)
    {
        for (int i = m_Sounding.Count - 1; i >= 0; i--)
        {
            var s = m_Sounding[i];
            if (s.m_Destroyed) { m_Sounding.RemoveAt(i); continue; }
            s.Advance(unscaledDt);
            if (!s.HasVoice) { m_Sounding.RemoveAt(i); s.m_Tracked = false; continue; }
            PushParameters(s);
        }
        if (m_ReleaseLater.Count > 0) ReleaseFinished();
        try { m_Device.Update(); }
        catch (Exception e) { OnDeviceFailed(e); }
    }

    internal void Track(AudioSource s)
    {
        if (s.m_Tracked) return;
        s.m_Tracked = true;
        m_Sounding.Add(s);
    }

    internal void AddListener(AudioListener l)
    {
        m_Listeners.Remove(l);
        m_Listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => m_Listeners.Remove(l);

    // ---- loaded sounds ----

    /// <summary>
    /// Frees the device's sound of every clip no voice uses (the resource cache let go of its clips); a clip still
    /// sounding is freed when its last voice ends. A clip played again later is loaded again.
    /// </summary>
    public void ReleaseUnused()
    {
        for (int i = m_Loaded.Count - 1; i >= 0; i--)
        {
            if (i >= m_Loaded.Count) continue; // a failing device emptied the list
            var asset = m_Loaded[i];
            if (InUse(asset)) { if (!m_ReleaseLater.Contains(asset)) m_ReleaseLater.Add(asset); }
            else Unload(i);
        }
    }

    void ReleaseFinished()
    {
        for (int i = m_ReleaseLater.Count - 1; i >= 0; i--)
        {
            if (i >= m_ReleaseLater.Count) continue;
            var asset = m_ReleaseLater[i];
            if (InUse(asset)) continue;
            m_ReleaseLater.RemoveAt(i);
            int at = m_Loaded.IndexOf(asset);
            if (at >= 0) Unload(at);
        }
    }

    bool InUse(AudioClip asset)
    {
        for (int i = 0; i < m_Sounding.Count; i++)
            if (m_Sounding[i].Uses(asset)) return true;
        return false;
    }

    void Unload(int index)
    {
        var asset = m_Loaded[index];
        m_Loaded.RemoveAt(index);
        m_ReleaseLater.Remove(asset);
        asset.Data = null;
        try { m_Device.Unload(asset); }
        catch (Exception e) { OnDeviceFailed(e); }
    }

    void UnloadAll(IAudioDevice device)
    {
        foreach (var asset in m_Loaded)
        {
            try { device.Unload(asset); }
            catch (Exception) { } // the device is being replaced anyway
        }
        m_Loaded.Clear();
        m_ReleaseLater.Clear();
    }

    /// <summary>The clip's sound is on the device: its samples are read from the file once, when first played.</summary>
    bool EnsureLoaded([NotNullWhen(true)] AudioClip? clip)
    {
        if (clip == null) return false;
        // The silent device plays nothing, so the samples stay on disk.
        if (ReferenceEquals(m_Device, SilentAudioDevice.Instance)) return true;
        var asset = clip.Asset;
        if (m_Loaded.Contains(asset))
        {
            m_ReleaseLater.Remove(asset);
            return true;
        }
        if (!WaveFile.LoadSamples(asset)) return false;
        bool ok;
        try { ok = m_Device.Load(asset); }
        catch (Exception e) { OnDeviceFailed(e); return false; }
        if (ok) m_Loaded.Add(asset);
        return ok;
    }

    // ---- device mirror ----

    internal void DevicePlay(AudioSource s, float from)
    {
        PushParameters(s);
        if (!EnsureLoaded(s.clip)) return;
        try { m_Device.Play(s, s.clip, from, s.loop); }
        catch (Exception e) { OnDeviceFailed(e); }
    }

    internal void DeviceOneShot(AudioSource s, AudioClip clip, float volumeScale)
    {
        PushParameters(s);
        if (!EnsureLoaded(clip)) return;
        try { m_Device.PlayOneShot(s, clip, volumeScale); }
        catch (Exception e) { OnDeviceFailed(e); }
    }

    internal void DeviceStop(AudioSource s) => Call(m_Device, s, static (d, x) => d.Stop(x));
    internal void DevicePause(AudioSource s) => Call(m_Device, s, static (d, x) => d.Pause(x));
    internal void DeviceResume(AudioSource s) => Call(m_Device, s, static (d, x) => d.Resume(x));
    internal void DeviceRelease(AudioSource s) => Call(m_Device, s, static (d, x) => d.Release(x));

    internal void DeviceSeek(AudioSource s, float seconds)
    {
        try { m_Device.Seek(s, seconds); }
        catch (Exception e) { OnDeviceFailed(e); }
    }

    void Call(IAudioDevice d, AudioSource s, Action<IAudioDevice, AudioSource> call)
    {
        try { call(d, s); }
        catch (Exception e) { OnDeviceFailed(e); }
    }

    /// <summary>Only changes reach the device, so a steady sound costs nothing per frame.</summary>
    internal void PushParameters(AudioSource s)
    {
        float vol = EffectiveVolume(s, out float pan);
        float pitch = s.pitch;
        if (s.m_PushedValid && vol == s.m_PushedVolume && pan == s.m_PushedPan && pitch == s.m_PushedPitch) return;
        s.m_PushedValid = true;
        s.m_PushedVolume = vol;
        s.m_PushedPan = pan;
        s.m_PushedPitch = pitch;
        try { m_Device.SetParameters(s, vol, pitch, pan); }
        catch (Exception e) { OnDeviceFailed(e); }
    }

    /// <summary>Volume after mute, listener volume and distance (inverse rolloff from min to max distance), and the pan.</summary>
    public float EffectiveVolume(AudioSource s, out float pan)
    {
        pan = Math.Clamp(s.panStereo, -1f, 1f);
        if (s.mute) return 0f;
        float vol = Math.Clamp(s.volume, 0f, 1f) * Math.Clamp(MasterVolume, 0f, 1f)
            * Math.Clamp(s.isMusic ? MusicVolume : EffectsVolume, 0f, 1f);
        float blend = Math.Clamp(s.spatialBlend, 0f, 1f);
        var listener = Listener;
        if (blend <= 0f || listener == null || s.transform == null) return vol;
        Vector3 lp = listener.transform.position;
        Vector3 d = s.transform.position - lp;
        float dist = d.Length();
        float min = Math.Max(s.minDistance, 1e-4f);
        float max = Math.Max(s.maxDistance, min);
        float att = dist <= min ? 1f : min / Math.Min(dist, max);
        float pan3 = dist > 1e-5f ? Vector3.Dot(d / dist, listener.transform.right) : 0f;
        pan += (pan3 - pan) * blend;
        return vol * (1f + (att - 1f) * blend);
    }

    void OnDeviceFailed(Exception e)
    {
        if (!m_DeviceFailed)
        {
            m_DeviceFailed = true;
            Log.Error($"The sound device '{m_Device.Name}' stopped working; the game goes on without sound. ({e.Message})");
        }
        m_Device = SilentAudioDevice.Instance;
        m_Loaded.Clear();
        m_ReleaseLater.Clear();
    }
}
