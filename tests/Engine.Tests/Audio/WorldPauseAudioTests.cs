/*
 * Runs an audio World against LogDevice, which makes no sound and only records the calls it gets.
 * Each test builds sources with Source, moves the audio clock with Run or switches the whole world
 * with PauseAll and ResumeAll, then compares source state and the recorded call order. Calls is
 * cleared once the setup is done, so the expected lists hold only what the pause and resume
 * caused.
 */
namespace NitroLane.Engine.Tests.Audio;

/// <summary>The world's pause holds what sounds where it stands; what starts under it (an overlay's sound) plays.</summary>
public class WorldPauseAudioTests
{
    const float Dt = 0.05f;

    sealed class LogDevice : IAudioDevice
    {
        public readonly List<string> Calls = new();
        public string Name => "log";
        public bool Load(AudioClip asset) => true;
        public void Unload(AudioClip asset) { }
        public void Play(AudioSource s, AudioClip clip, float from, bool loop) => Calls.Add($"play {s.name}");
        public void PlayOneShot(AudioSource s, AudioClip clip, float v) => Calls.Add($"shot {s.name}");
        public void Stop(AudioSource s) => Calls.Add($"stop {s.name}");
        public void Pause(AudioSource s) => Calls.Add($"pause {s.name}");
        public void Resume(AudioSource s) => Calls.Add($"resume {s.name}");
        public void Seek(AudioSource s, float t) { }
        public void SetParameters(AudioSource s, float volume, float pitch, float pan) { }
        public void Release(AudioSource s) { }
        public void Update() { }
    }

    /// <summary>
    /// Data holds length times 100 samples at a frequency of 100, so samples and length agree: 0.4
    /// s gives 40 samples.
    /// </summary>
    static AudioClip Clip(float length) => new() { name = "c", length = length, frequency = 100, Data = new short[(int)(length * 100)] };

    static AudioSource Source(string name, float length, bool loop = false)
    {
        var s = new GameObject(name).AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = Clip(length);
        s.loop = loop;
        return s;
    }

    /// <summary>
    /// Steps the audio alone, not the whole World. Rounding before the cast keeps a quotient just
    /// under a whole number from losing a step: 0.5 s is 10 updates.
    /// </summary>
    static void Run(World w, float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds / Dt); i++) w.Audio.Update(Dt);
    }

    [Fact]
    public void PauseAll_HoldsPositions_OverlaySoundsPlay_ResumeGoesOnWhereItStood()
    {
        var w = new World(1);
        var dev = new LogDevice();
        w.Audio.SetDevice(dev);
        var music = Source("Music", 3f, loop: true);
        var fx = Source("Fx", 1f);
        var paused = Source("Paused", 2f);
        music.Play();
        fx.Play();
        paused.Play();
        // Paused before the first update, so its time must still be 0 at the end.
        paused.Pause();
        Run(w, 0.5f);
        dev.Calls.Clear();

        w.Audio.PauseAll();
        var overlay = Source("Overlay", 0.4f);
        overlay.Play();
        Run(w, 5f); // a long ad: nothing of the world ends or moves
        Assert.True(music.isPlaying && fx.isPlaying);
        Assert.Equal(0.5f, music.time, 3);
        Assert.Equal(0.5f, fx.time, 3);
        Assert.False(overlay.isPlaying); // the overlay's own sound ran its course
        w.Audio.ResumeAll();
        Run(w, 0.5f);
        Assert.Equal(1.0f, music.time, 3);
        Assert.False(fx.isPlaying); // its last half second played after the pause
        Assert.True(paused.isPaused); // paused by the game before: stays paused
        Assert.Equal(0f, paused.time);
        // PauseAll also sends a pause for the source the game had paused, but ResumeAll sends no
        // resume for it. Fx has 0.5 s of its 1 s left, so it stops in the last Run.
        Assert.Equal(new[] { "pause Music", "pause Fx", "pause Paused", "play Overlay", "stop Overlay", "resume Music", "resume Fx", "stop Fx" }, dev.Calls);
    }

    /// <summary>
    /// A resume with nothing paused, a second pause and a second resume must reach the device as no
    /// call at all.
    /// </summary>
    [Fact]
    public void PauseAndResume_AreIdempotent()
    {
        var w = new World(1);
        var dev = new LogDevice();
        w.Audio.SetDevice(dev);
        var music = Source("Music", 3f, loop: true);
        music.Play();
        dev.Calls.Clear();
        w.Audio.ResumeAll();
        w.Audio.PauseAll();
        w.Audio.PauseAll();
        Assert.True(w.Audio.Paused);
        w.Audio.ResumeAll();
        w.Audio.ResumeAll();
        Assert.Equal(new[] { "pause Music", "resume Music" }, dev.Calls);
    }
}
