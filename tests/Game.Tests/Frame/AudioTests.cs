/*
 * Tests sound effects, background music and the camera shake that goes with haptic impacts, all on
 * the kit's simulated clock. Steps are 1/60 s, so fades and clip ends fall on predictable frames,
 * and calls made between two steps share one time. Effects are judged by AudioEffectMgr's
 * AudioList and the end times in it, music by the volume that Volumes samples after each frame.
 * Real clips are loaded, and their lengths decide which source is taken over.
 */
using System.Numerics;
using NitroLane.Engine;

namespace NitroLane.Tests.Frame;

public class AudioTests
{
    /// <summary>
    /// The order matters: the first eight fill the sources and the last is the newcomer, whose name
    /// the first test spells out.
    /// </summary>
    static readonly string[] Effects =
    {
        "Audio/ButClick", "Audio/GameStartAudio", "Audio/UpLevel", "Audio/CountTimeAudio", "Audio/CountTimeGo",
        "Audio/ObstaclCarAudio", "Audio/RoadBlockAudio", "Audio/BombExplore", "Audio/BounceCoinAudio",
    };

    static float LengthOf(string path) => Resources.Load<AudioClip>(path).length;

    [Fact]
    public void NineEffectsInOneFrame_LeaveEightSources_TheNinthReplacingTheOneEndingFirst()
    {
        var kit = new FrameKit();
        kit.Step();
        var fx = AudioEffectMgr.Instance;
        // No frame passes between these calls, so the effects start at the same time and the
        // shortest clip is the one that ends first.
        foreach (var p in Effects.Take(8)) fx.Play(p, Vector3.Zero, false);
        string shortest = Effects.Take(8).OrderBy(LengthOf).First();
        fx.Play(Effects[8], Vector3.Zero, false);
        Assert.Equal(8, fx.AudioList.Count);
        var names = fx.AudioList.Select(a => a.AudioName).ToList();
        // Sources carry the name without its folder: in "Audio/UpLevel" the slash is at index 5,
        // so the text from index 6 on is "UpLevel".
        Assert.DoesNotContain(shortest[(shortest.IndexOf('/') + 1)..], names);
        Assert.Contains("BounceCoinAudio", names);
        kit.Step();
        Assert.Equal(8, fx.transform.childCount);
        Assert.All(fx.AudioList, a => Assert.Equal(0f, a.CurrentAudioSource.spatialBlend));
    }

    [Fact]
    public void AThirdOverlappingCopy_RestartsTheCopyEndingFirst()
    {
        var kit = new FrameKit();
        kit.Step();
        var fx = AudioEffectMgr.Instance;
        string path = "Audio/SuccessResultAudio";
        // The two waits below make 6 frames, or 0.1 s. A clip longer than 0.2 s is therefore still
        // playing when the third copy is asked for, so no source is free by then.
        Assert.True(LengthOf(path) > 0.2f);
        fx.Play(path, Vector3.Zero, false);
        var first = fx.AudioList[0];
        kit.Step(3);
        fx.Play(path, Vector3.Zero, false);
        float firstEnd = first.PlayEndTime;
        kit.Step(3);
        fx.Play(path, Vector3.Zero, false);
        Assert.Equal(2, fx.AudioList.Count);
        // The first copy began three frames before the second and so ends first. It is the one
        // restarted, and its end moves to a full clip length from now.
        Assert.True(first.PlayEndTime > firstEnd);
        Assert.Equal(Time.time + LengthOf(path), first.PlayEndTime, 4);
    }

    [Fact]
    public void AFinishedSource_IsReusedForAnotherSound()
    {
        var kit = new FrameKit();
        kit.Step();
        var fx = AudioEffectMgr.Instance;
        fx.Play("Audio/ButClick", Vector3.Zero, false);
        // The extra 0.1 s is six frames, far more than the half frame that rounding can take off,
        // so the clip has surely ended.
        kit.StepSeconds(LengthOf("Audio/ButClick") + 0.1f);
        fx.Play("Audio/UpLevel", Vector3.Zero, true);
        var only = Assert.Single(fx.AudioList);
        Assert.Equal("UpLevel", only.AudioName);
        // A reused source must take over everything from the new request: name, clip, and the
        // spatial flag, which was false for the first sound.
        Assert.Equal("UpLevel", only.CurrentAudioSource.clip.name);
        Assert.Equal(1f, only.CurrentAudioSource.spatialBlend);
    }

    /// <summary>
    /// The last row is the control: with effects on and a real sound a source does appear, so the
    /// zeros in the other rows mean something.
    /// </summary>
    [Theory]
    [InlineData(false, "Audio/ButClick", 0)]
    [InlineData(true, "Audio/NoSuchSound", 0)]
    [InlineData(true, "Audio/ButClick", 1)]
    public void DisabledEffectsOrMissingSounds_MakeNoSource(bool enabled, string path, int sources)
    {
        var kit = new FrameKit();
        var fx = AudioEffectMgr.Instance;
        fx.SetPlayAudio(enabled);
        fx.Play(path, Vector3.Zero, false);
        Assert.Equal(sources, fx.AudioList.Count);
    }

    /// <summary>
    /// Steps first and reads afterwards, so entry 0 is the volume after the first frame following
    /// the caller's request.
    /// </summary>
    static List<float> Volumes(FrameKit kit, int frames)
    {
        var v = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            kit.Step();
            v.Add(AudioBackgroundMgr.Instance.Source.volume);
        }
        return v;
    }

    [Fact]
    public void Music_FirstTrackFadesIn_SameTrackGoesOn_NewTrackFadesOutThenIn()
    {
        var kit = new FrameKit();
        var music = AudioBackgroundMgr.Instance;
        kit.Step();
        music.Play("Audio/CBCarMove");
        var first = Volumes(kit, 12);
        Assert.Equal("CBCarMove", music.Source.clip.name);
        Assert.True(music.Source.isPlaying);
        // Zip with Skip(1) pairs each sample with the next, so one dip anywhere fails the test.
        // Twelve frames are 0.2 s, enough for the fade to reach its full 0.6.
        Assert.True(first.Zip(first.Skip(1)).All(p => p.Second >= p.First), "the first track only fades in");
        Assert.Equal(0.6f, first[^1], 4);

        music.Play("Audio/CBCarMove");
        Assert.All(Volumes(kit, 12), v => Assert.Equal(0.6f, v, 4));

        music.Play("Audio/BounceSpeedAudio");
        // At 60 frames a second each 0.1 s fade takes about 6 frames, so 20 frames hold the way
        // down, the change of clip and the way up again.
        var change = Volumes(kit, 20);
        // IndexOf gives the first frame at the lowest volume. The samples before it may only fall,
        // and the search for full volume further down looks only after it.
        int bottom = change.IndexOf(change.Min());
        Assert.Equal(0f, change[bottom], 4);
        Assert.True(change.Take(bottom).Zip(change.Take(bottom).Skip(1)).All(p => p.Second <= p.First));
        Assert.Equal(0.6f, change[^1], 4);
        Assert.Equal("BounceSpeedAudio", music.Source.clip.name);
        // Fade-out and fade-in each take 0.1 s: the change is over in well under half a second.
        Assert.InRange(change.IndexOf(change.First(v => v >= 0.6f - 1e-4f && change.IndexOf(v) > bottom)), bottom + 5, bottom + 9);
    }

    [Fact]
    public void Music_StoppedIgnoresRequests_ResumeIsImmediate_RestartNeedsATrack()
    {
        var kit = new FrameKit();
        var music = AudioBackgroundMgr.Instance;
        kit.Step();
        // With no track requested yet, a restart has nothing to play and must leave the clip
        // empty.
        music.RestartPlayAudio();
        kit.Step(10);
        Assert.Null(music.Source.clip);

        music.Play("Audio/CBCarMove");
        kit.Step(15);
        music.StopPlayAudio();
        Assert.Equal(0f, music.Source.volume);
        // While stopped, a new track is ignored and the old clip stays. Stopping only mutes: the
        // source still reports that it is playing, at volume 0.
        music.Play("Audio/BounceSpeedAudio");
        Assert.All(Volumes(kit, 15), v => Assert.Equal(0f, v));
        Assert.Equal("CBCarMove", music.Source.clip.name);
        Assert.True(music.Source.isPlaying);
        // No frame is stepped before the check, so the volume must jump straight to 0.6 without a
        // fade.
        music.ResumePlayAudio();
        Assert.Equal(0.6f, music.Source.volume);
    }

    [Theory]
    [InlineData(HapticTypes.LightImpact, 0.05f)]
    [InlineData(HapticTypes.MediumImpact, 0.12f)]
    [InlineData(HapticTypes.HeavyImpact, 0.3f)]
    public void Impacts_ShakeTheMainCamera_WithTheirStrength(HapticTypes type, float amplitude)
    {
        var kit = new FrameKit();
        // The test adds only a Camera under the MainCamera tag; the CameraShake read below has to
        // be added by PlayShock.
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        // A resting place away from the origin shows that the shake gives back the camera's own
        // position and does not just reset it to zero.
        cam.transform.localPosition = new Vector3(0, 3, -8);
        Log.Capture(true);
        try
        {
            AudioEffectMgr.Instance.PlayShock(type);
            Assert.Single(Log.Captured, l => l.Contains("haptic " + type));
        }
        finally { Log.Capture(false); }
        var shake = cam.GetComponent<CameraShake>();
        Assert.Equal(amplitude, shake.Amplitude);
        kit.Step(3);
        Assert.NotEqual(Vector3.Zero, shake.CurrentOffset);
        kit.StepSeconds(1f);
        Assert.False(shake.IsShaking);
        Assert.Equal(new Vector3(0, 3, -8), cam.transform.localPosition);
    }

    [Fact]
    public void Impacts_DoNothing_WhileVibrationIsOff()
    {
        var kit = new FrameKit();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        AudioEffectMgr.Instance.ShockEnable = false;
        Log.Capture(true);
        try
        {
            AudioEffectMgr.Instance.PlayShock(HapticTypes.HeavyImpact);
            Assert.DoesNotContain(Log.Captured, l => l.Contains("haptic"));
        }
        finally { Log.Capture(false); }
        // The component must be missing altogether, not merely idle, since PlayShock is what would
        // add it.
        Assert.Null(cam.GetComponent<CameraShake>());
    }
}
