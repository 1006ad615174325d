/*
 * Checks the playback state of audio sources, the volume worked out for them, and what reaches the
 * output device. Time moves only when a test calls the audio system's Update, so Run and Session
 * step it in fixed slices and the results don't depend on a real clock. Source builds a source
 * with a silent clip of known length, and the tests then compare isPlaying and time with
 * arithmetic on that length. Session replays one script against different devices, with
 * RecordingDevice logging calls or throwing partway, to show that the device never influences the
 * state.
 */
using System.Numerics;

namespace NitroLane.Engine.Tests.Audio;

public class AudioSourceTests
{
    const float Dt = 0.05f;

    // A device only gets clips whose samples it can hold, so each clip carries (silent) samples of its length.
    static AudioClip Clip(float length, string name = "Clip") =>
        new() { name = name, length = length, frequency = 8000, Data = new short[Math.Max(1, (int)(length * 8000))] };

    /// <summary>
    /// A null clip is allowed and gives a source with nothing to play. The clip is set only after
    /// the component has been added, so tests start playback themselves with Play.
    /// </summary>
    static AudioSource Source(World w, AudioClip clip, bool loop = false, float pitch = 1f)
    {
        var go = new GameObject("Audio_" + clip?.name);
        var s = go.AddComponent<AudioSource>();
        s.clip = clip;
        s.loop = loop;
        s.pitch = pitch;
        return s;
    }

    /// <summary>
    /// Rounding keeps a quotient that lands just under a whole number from losing a frame: 0.95 /
    /// 0.05 has to give 19 updates. Only audio is advanced here, not the rest of the world.
    /// </summary>
    static void Run(World w, float seconds)
    {
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++) w.Audio.Update(Dt);
    }

    /// <summary>
    /// Position is seconds run times pitch, so 1.5 s at half pitch gives 0.75. A loop takes the
    /// remainder, 2.5 s in a 1 s clip giving 0.5, while a finished clip reads 0 and not its length.
    /// </summary>
    [Theory]
    // clip length, loop, pitch, seconds run, playing after, time after
    [InlineData(1f, false, 1f, 0.5f, true, 0.5f)]
    [InlineData(1f, false, 1f, 0.95f, true, 0.95f)]
    [InlineData(1f, false, 1f, 1.0f, false, 0f)]   // ends when the length has elapsed
    [InlineData(1f, true, 1f, 2.5f, true, 0.5f)]   // a loop keeps playing and wraps
    [InlineData(1f, false, 2f, 0.5f, false, 0f)]   // faster pitch ends sooner
    [InlineData(1f, false, 0.5f, 1.5f, true, 0.75f)]
    [InlineData(0f, false, 1f, 0.05f, false, 0f)]  // an empty clip ends at once
    [InlineData(0f, true, 1f, 1f, true, 0f)]       // an empty looping clip stays on without dividing by zero
    public void PlaybackState_FollowsClipLengthLoopAndPitch(float length, bool loop, float pitch, float seconds, bool playing, float time)
    {
        var w = new World(1);
        var s = Source(w, Clip(length), loop, pitch);
        s.Play();
        // This holds for the empty clip too: ending is decided in Update, not in Play.
        Assert.True(s.isPlaying);
        Run(w, seconds);
        Assert.Equal(playing, s.isPlaying);
        Assert.Equal(time, s.time, 3);
    }

    [Fact]
    public void Pause_FreezesPosition_UnPauseResumes_StopRewinds()
    {
        var w = new World(1);
        var s = Source(w, Clip(2f));
        s.Play();
        Run(w, 0.5f);
        s.Pause();
        Assert.False(s.isPlaying);
        Assert.True(s.isPaused);
        // Three seconds is more than the 1.5 s left in the clip, so a pause that let time run on
        // would end it and fail the next check.
        Run(w, 3f);
        Assert.Equal(0.5f, s.time, 3);
        s.UnPause();
        Run(w, 0.5f);
        Assert.Equal(1.0f, s.time, 3);
        s.Stop();
        Assert.Equal((false, 0f), (s.isPlaying, s.time));
    }

    [Fact]
    public void PlayOneShot_CountsAsPlaying_ForItsLength_WithoutTouchingTheMainVoice()
    {
        var w = new World(1);
        var s = Source(w, null);
        // The source has no clip of its own, so isPlaying can only come from the one-shot, and
        // time stays 0 because it follows the main voice. Five updates reach 0.25 s, short of the
        // 0.3 s length; two more pass it.
        s.PlayOneShot(Clip(0.3f));
        Assert.True(s.isPlaying);
        Assert.Equal(0f, s.time);
        Run(w, 0.25f);
        Assert.True(s.isPlaying);
        Run(w, 0.1f);
        Assert.False(s.isPlaying);
    }

    /// <summary>
    /// These strings are also compared in the test body, so a reworded case must change in both
    /// places or it sets up an ordinary playable source.
    /// </summary>
    public static TheoryData<string> NoPlayCases => new() { "no clip", "inactive object", "disabled source" };

    [Theory]
    [MemberData(nameof(NoPlayCases))]
    public void Play_DoesNothing_WithoutClipOrWhenNotLive(string kind)
    {
        var w = new World(1);
        var s = Source(w, kind == "no clip" ? null : Clip(1f));
        if (kind == "inactive object") s.gameObject.SetActive(false);
        if (kind == "disabled source") s.enabled = false;
        s.Play();
        Assert.False(s.isPlaying);
        Assert.Empty(w.Audio.Sounding);
    }

    [Fact]
    public void PlayOnAwake_StartsAnInstantiatedTemplate_AndDeactivationStopsIt()
    {
        var w = new World(1);
        var tpl = new GameObject("Music");
        // Deactivated before the source is added, so the template itself never starts. Activating
        // the copy is what triggers playback; no Play call is made.
        tpl.SetActive(false);
        var ts = tpl.AddComponent<AudioSource>();
        ts.clip = Clip(5f);
        ts.loop = true;
        var copy = EngineObject.Instantiate(tpl);
        copy.SetActive(true);
        var s = copy.GetComponent<AudioSource>();
        Assert.True(s.isPlaying);
        Assert.False(ts.isPlaying);
        copy.SetActive(false);
        Assert.False(s.isPlaying);
    }

    /// <summary>The frame-by-frame state of one scripted session.</summary>
    static List<(bool, float, bool)> Session(IAudioDevice device) => Session(device, out _);

    /// <summary>
    /// Runs 80 frames of 0.05 s, 4 s in all, and records state after each update. A null device
    /// leaves the world on the one it starts with. The music's 1.2 s clip wraps about every 24
    /// frames, so the trace covers loop points as well as the scripted calls.
    /// </summary>
    static List<(bool, float, bool)> Session(IAudioDevice device, out World w)
    {
        w = new World(1);
        if (device != null) w.Audio.SetDevice(device);
        var music = Source(w, Clip(1.2f, "Drive"), loop: true);
        var fx = Source(w, Clip(0.4f, "Coin"));
        var trace = new List<(bool, float, bool)>();
        for (int f = 0; f < 80; f++)
        {
            if (f == 0) music.Play();
            if (f == 5 || f == 30) fx.Play();
            // The coin begun at frame 5 lasts about 8 frames, so this one-shot starts just as it
            // runs out and keeps fx playing a little longer.
            if (f == 12) fx.PlayOneShot(Clip(0.2f, "Hit"));
            if (f == 40) music.Pause();
            if (f == 50) music.UnPause();
            if (f == 60) music.volume = 0.3f;
            if (f == 70) music.Stop();
            w.Step(Dt);
            w.Audio.Update(Dt);
            trace.Add((music.isPlaying, MathF.Round(music.time, 4), fx.isPlaying));
        }
        return trace;
    }

    [Fact]
    public void StateIsTheSame_WithTheSilentDevice_ARealOne_OrOneThatFails()
    {
        var silent = Session(null);
        var rec = new RecordingDevice();
        var withDevice = Session(rec);
        // Three calls are logged and the fourth throws, which falls early in the session, so most
        // of the trace is made after the failure.
        var broken = new RecordingDevice { FailAfter = 3 };
        var failing = Session(broken, out var failedWorld);

        Assert.Equal(silent, withDevice);
        Assert.Equal(silent, failing);
        // Guards against an empty victory: three traces in which the effect never played would
        // also be equal.
        Assert.Contains(true, silent.Select(t => t.Item3));
        Assert.True(failedWorld.Audio.DeviceFailed);
        Assert.IsType<SilentAudioDevice>(failedWorld.Audio.Device);
        Assert.Equal(3, broken.Calls.Count); // nothing more was sent to it once it failed
        // The device was told what happened, in order.
        Assert.Equal(new[] { "play Drive", "play Coin", "shot Hit", "play Coin", "pause Drive", "resume Drive", "stop Drive" },
            rec.Calls.Where(c => !c.StartsWith("set") && !c.StartsWith("stop Coin")).ToArray());
        // The volume set at frame 60 has to reach the device through SetParameters, while the
        // source is still playing.
        Assert.Contains(rec.Calls, c => c == "set Drive 0.3");
    }

    /// <summary>
    /// Beyond the minimum distance the gain is minimum / distance, with distance held at the
    /// maximum: 1000 counts as 100 and gives 0.01. Blend mixes that with full volume, so 0.5 at
    /// distance 10 is 0.5 * 1 + 0.5 * 0.1 = 0.55. Mute and the listener volume then scale the
    /// result.
    /// </summary>
    [Theory]
    // spatial blend, distance, mute, listener volume, expected volume
    [InlineData(0f, 10f, false, 1f, 1f)]
    [InlineData(1f, 0.5f, false, 1f, 1f)]    // inside the minimum distance: full
    [InlineData(1f, 10f, false, 1f, 0.1f)]   // min 1 / distance 10
    [InlineData(1f, 1000f, false, 1f, 0.01f)] // no quieter than at the maximum distance (100)
    [InlineData(0.5f, 10f, false, 1f, 0.55f)]
    [InlineData(0f, 10f, true, 1f, 0f)]
    [InlineData(0f, 10f, false, 0.5f, 0.5f)]
    public void EffectiveVolume_MuteListenerVolumeAndDistance(float blend, float distance, bool mute, float master, float expected)
    {
        var w = new World(1);
        // Its position is left alone, so the source's x coordinate is the distance between them.
        new GameObject("Main Camera").AddComponent<AudioListener>();
        var s = Source(w, Clip(1f));
        s.spatialBlend = blend;
        s.minDistance = 1f;
        s.maxDistance = 100f;
        s.mute = mute;
        s.transform.position = new Vector3(distance, 0, 0);
        w.Audio.MasterVolume = master;
        Assert.Equal(expected, w.Audio.EffectiveVolume(s, out float pan), 3);
        Assert.Equal(blend, pan, 3); // the source is straight to the listener's right
    }

    /// <summary>
    /// Logs each playback command as text so a test can compare the order. Load, Unload and Update
    /// are not logged and so don't count towards FailAfter.
    /// </summary>
    sealed class RecordingDevice : IAudioDevice
    {
        public readonly List<string> Calls = new();
        public int FailAfter = int.MaxValue;

        void Rec(string c)
        {
            // Checked before adding, so the refused call is not logged and Calls stops at exactly
            // FailAfter entries.
            if (Calls.Count >= FailAfter) throw new InvalidOperationException("device lost");
            Calls.Add(c);
        }

        public string Name => "recording";
        public bool Load(AudioClip asset) => true;
        public void Unload(AudioClip asset) { }
        public void Play(AudioSource s, AudioClip clip, float from, bool loop) => Rec($"play {clip.name}");
        /// <summary>
        /// Takes the name from the clip passed in, since a one-shot's clip differs from the
        /// source's own; Stop, Pause and Resume can only report the latter.
        /// </summary>
        public void PlayOneShot(AudioSource s, AudioClip clip, float v) => Rec($"shot {clip.name}");
        public void Stop(AudioSource s) => Rec($"stop {s.clip?.name}");
        public void Pause(AudioSource s) => Rec($"pause {s.clip?.name}");
        public void Resume(AudioSource s) => Rec($"resume {s.clip?.name}");
        public void Seek(AudioSource s, float t) => Rec($"seek {t}");
        /// <summary>
        /// Volume is cut to three decimals so the text compares cleanly, as in "set Drive 0.3";
        /// pitch and pan are left out.
        /// </summary>
        public void SetParameters(AudioSource s, float volume, float pitch, float pan) => Rec($"set {s.clip?.name} {volume:0.###}");
        public void Release(AudioSource s) => Rec("release");
        public void Update() { }
    }
}
