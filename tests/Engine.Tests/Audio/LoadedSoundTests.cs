using NitroLane.Engine.Tests.Assets;

namespace NitroLane.Engine.Tests.Audio;

/// <summary>How many sounds a device holds: one per clip file, however often and in how many copies it plays.</summary>
public class LoadedSoundTests
{
    const float Dt = 1f / 60f;
    static readonly string[] Names = { "Coin", "Hit", "Tick", "Go", "Boom" };

    /// <summary>Counts what a device was asked to hold, and checks every voice plays a sound it holds.</summary>
    sealed class CountingDevice : IAudioDevice
    {
        public readonly HashSet<AudioClip> Held = new();
        public int Loads, Unloads, Voices, VoicesOnUnheld;

        public string Name => "counting";
        public bool Load(AudioClip asset)
        {
            Assert.NotNull(asset.Data);
            Loads++;
            return Held.Add(asset);
        }
        public void Unload(AudioClip asset) { if (Held.Remove(asset)) Unloads++; }
        public void Play(AudioSource s, AudioClip clip, float from, bool loop) => Voice(clip);
        public void PlayOneShot(AudioSource s, AudioClip clip, float v) => Voice(clip);
        void Voice(AudioClip clip)
        {
            Voices++;
            if (!Held.Contains(clip.Asset)) VoicesOnUnheld++;
        }
        public void Stop(AudioSource s) { }
        public void Pause(AudioSource s) { }
        public void Resume(AudioSource s) { }
        public void Seek(AudioSource s, float t) { }
        public void SetParameters(AudioSource s, float volume, float pitch, float pan) { }
        public void Release(AudioSource s) { }
        public void Update() { }
    }

    static TempFiles SoundFiles()
    {
        var files = new TempFiles();
        for (int i = 0; i < Names.Length; i++)
        {
            var samples = new short[800 + 400 * i]; // 0.1 s to 0.3 s at 8 kHz
            for (int j = 0; j < samples.Length; j++) samples[j] = (short)(j * (i + 1));
            files.Write($"Audio/{Names[i]}.wav", TempFiles.Wav(8000, 1, samples));
        }
        return files;
    }

    static List<AudioSource> Sources(int count)
    {
        var list = new List<AudioSource>();
        for (int i = 0; i < count; i++)
        {
            var s = new GameObject("Audio_" + i).AddComponent<AudioSource>();
            s.playOnAwake = false;
            list.Add(s);
        }
        return list;
    }

    static void Run(World w, float seconds)
    {
        for (float t = 0; t < seconds; t += Dt) w.Audio.Update(Dt);
    }

    [Theory]
    // plays of each source: Play with a fresh copy, or PlayOneShot of a fresh copy
    [InlineData(false)]
    [InlineData(true)]
    public void AThousandPlaysOfFiveClips_HoldFiveSounds_AndReadEachFileOnce(bool oneShots)
    {
        using var files = SoundFiles();
        var w = files.NewWorld();
        w.MakeCurrent();
        var device = new CountingDevice();
        w.Audio.SetDevice(device);
        var sources = Sources(8);
        for (int i = 0; i < 1000; i++)
        {
            // A fresh copy each time, as the effect player asks for one.
            var copy = w.Resources.Load<AudioClip>("Audio/" + Names[i % Names.Length]).Copy();
            var src = sources[i % sources.Count];
            if (oneShots) src.PlayOneShot(copy);
            else { src.clip = copy; src.Play(); }
            // Once each file has been played, it is never needed again.
            if (i == Names.Length - 1) Directory.Delete(Path.Combine(files.Root, "Audio"), true);
            w.Audio.Update(Dt);
        }
        Assert.Equal(1000, device.Voices);
        Assert.Equal(0, device.VoicesOnUnheld);
        Assert.Equal(Names.Length, device.Loads);
        Assert.Equal(Names.Length, w.Audio.LoadedCount);
        Assert.True(device.Held.Count <= Names.Length);
    }

    [Fact]
    public void ReleasingTheCache_FreesIdleSoundsAtOnce_AndASoundingOneWhenItEnds()
    {
        using var files = SoundFiles();
        var w = files.NewWorld();
        w.MakeCurrent();
        var device = new CountingDevice();
        w.Audio.SetDevice(device);
        var sources = Sources(Names.Length);
        for (int i = 0; i < Names.Length; i++)
        {
            sources[i].clip = w.Resources.Load<AudioClip>("Audio/" + Names[i]).Copy();
            sources[i].Play();
        }
        var music = Sources(1)[0];
        music.clip = w.Resources.Load<AudioClip>("Audio/Boom");
        music.loop = true;
        music.Play();
        Run(w, 0.5f); // every effect has ended; the loop goes on
        Assert.Equal(Names.Length, device.Held.Count);

        w.Resources.UnloadUnusedAssets(); // what a scene change does
        Assert.Equal(new[] { "Boom" }, device.Held.Select(c => c.name).ToArray());
        Assert.Equal(1, w.Audio.LoadedCount);
        Run(w, 1f);
        Assert.Single(device.Held); // still sounding: kept
        Assert.NotNull(music.clip.Data);

        music.Stop();
        w.Audio.Update(Dt);
        Assert.Empty(device.Held);
        Assert.Equal(0, w.Audio.LoadedCount);
        Assert.Null(music.clip.Data); // the samples are let go too

        // A clip played after the release is read and held again.
        sources[0].clip = w.Resources.Load<AudioClip>("Audio/Coin").Copy();
        sources[0].Play();
        Assert.Single(device.Held);
        Assert.Equal(Names.Length + 1, device.Loads);
    }

    [Fact]
    public void TheSilentDevice_LeavesTheSamplesOnDisk()
    {
        using var files = SoundFiles();
        var w = files.NewWorld();
        w.MakeCurrent();
        var s = Sources(1)[0];
        s.clip = w.Resources.Load<AudioClip>("Audio/Coin");
        s.Play();
        Assert.True(s.isPlaying);
        Assert.Null(s.clip.Data);
        Assert.Equal(0, w.Audio.LoadedCount);
    }

    [Fact]
    public void SwappingTheDevice_UnloadsEverythingFromTheOldOne()
    {
        using var files = SoundFiles();
        var w = files.NewWorld();
        w.MakeCurrent();
        var first = new CountingDevice();
        w.Audio.SetDevice(first);
        var music = Sources(1)[0];
        music.clip = w.Resources.Load<AudioClip>("Audio/Go");
        music.loop = true;
        music.Play();
        var second = new CountingDevice();
        w.Audio.SetDevice(second);
        Assert.Empty(first.Held);
        Assert.Single(second.Held); // the loop goes on on the new device
        Assert.Equal(1, second.Voices);
    }
}
