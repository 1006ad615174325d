/*
 * Checks how CameraBrain picks a VirtualCamera and turns it into the pose and lens of the real
 * Camera. Each test builds a Rig, adds virtual cameras to it, activates them and steps the World
 * in frames of 0.1 s; the result is read from Rig.Cam and Rig.Brain after a step. A change of live
 * camera shows at the next step, either as a cut or as the start of a blend, so the blend tests
 * count one step for the switch before they count blend time.
 */
using System.Numerics;

namespace NitroLane.Engine.Tests.CameraRig;

public class VirtualCameraTests
{
    const float Dt = 0.1f;

    sealed class Rig
    {
        public readonly World W = new(1);
        public readonly Camera Cam;
        public readonly CameraBrain Brain;
        public readonly Dictionary<string, VirtualCamera> V = new();

        /// <summary>
        /// W is filled by its field initializer before this body runs, so the World exists when the
        /// first object is made. A blend of 0 makes each switch a cut, which lets tests that are
        /// not about blending read the final pose after one step.
        /// </summary>
        public Rig(float blend = 0f)
        {
            var go = new GameObject("Main Camera") { tag = "MainCamera" };
            Cam = go.AddComponent<Camera>();
            Brain = go.AddComponent<CameraBrain>();
            Brain.defaultBlend = blend;
        }

        /// <summary>
        /// The object is switched off before the component is added, so position and settings can
        /// be written before the camera ever becomes active. Activation order decides which camera
        /// wins, so callers that pass active: false choose that moment themselves.
        /// </summary>
        public VirtualCamera Add(string name, Vector3 pos, bool active = false)
        {
            var go = new GameObject(name);
            go.SetActive(false);
            go.transform.position = pos;
            var v = go.AddComponent<VirtualCamera>();
            V[name] = v;
            if (active) go.SetActive(true);
            return v;
        }

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++) W.Step(Dt);
        }
    }

    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Each script is a list of steps split by spaces: + and - switch the object, off: and on:
    /// switch the component, kill: destroys the object. In "+a +b -b" b wins while it is active,
    /// then the choice falls back to a, which was never switched off.
    /// </summary>
    [Theory]
    [InlineData("+a +b", "b")]
    [InlineData("+b +a", "a")]
    [InlineData("+a +b -b", "a")]
    [InlineData("+a +b -a", "b")]
    [InlineData("+a +b +c -c -b", "a")]
    [InlineData("+a +b -a +a", "a")]      // reactivation makes it the most recent again
    [InlineData("+a +b off:b", "a")]      // a disabled component is not live
    [InlineData("+a +b off:b on:b", "b")]
    [InlineData("+a +b kill:b", "a")]     // destroyed
    [InlineData("+a +b -a -b", "")]
    public void MostRecentlyActivatedLiveCamera_Wins(string script, string expected)
    {
        var rig = new Rig(blend: 0f);
        rig.Add("a", new Vector3(1, 0, 0));
        rig.Add("b", new Vector3(2, 0, 0));
        rig.Add("c", new Vector3(3, 0, 0));
        rig.V["b"].Priority = -100; // priority does not decide
        foreach (var op in script.Split(' '))
        {
            // With a colon the name is what follows it, so "off:b" gives b; otherwise only the
            // sign is dropped, so "+a" gives a.
            var name = op.Contains(':') ? op[(op.IndexOf(':') + 1)..] : op[1..];
            var v = rig.V[name];
            if (op.StartsWith('+')) v.gameObject.SetActive(true);
            else if (op.StartsWith('-')) v.gameObject.SetActive(false);
            else if (op.StartsWith("off:")) v.enabled = false;
            else if (op.StartsWith("on:")) v.enabled = true;
            else if (op.StartsWith("kill:")) EngineObject.Destroy(v.gameObject);
            rig.Step();
        }
        rig.Step(); // destruction takes effect at the end of a frame
        var active = rig.Brain.ActiveVirtualCamera;
        if (expected == "")
        {
            Assert.Null(active);
            return;
        }
        Assert.Same(rig.V[expected], active);
        // The brain and the world's own list must agree on the winner.
        Assert.Same(rig.V[expected], rig.W.VirtualCameras.Active);
        Near(rig.V[expected].transform.position, rig.Cam.transform.position);
    }

    /// <summary>
    /// With a blend of 1 s and frames of 0.1 s the blend takes ten steps after the one that sees
    /// the switch. The eased share is 3t² - 2t³: at t = 0.2 that is 0.12 - 0.016 = 0.104, so x is
    /// 1.04 on the way to 10.
    /// </summary>
    [Fact]
    public void Blend_MovesBetweenTheTwo_OverTheBlendTime_EasedInOut()
    {
        var rig = new Rig(blend: 1f);
        rig.Add("a", Vector3.Zero, active: true);
        rig.Step();
        Near(Vector3.Zero, rig.Cam.transform.position);

        rig.Add("b", new Vector3(10, 0, 0), active: true);
        rig.Step(); // the switch is seen: blend starts at 0
        Assert.True(rig.Brain.IsBlending);
        Near(Vector3.Zero, rig.Cam.transform.position);

        var expected = new (int frames, float x)[] { (2, 1.04f), (5, 5f), (9, 9.72f) }; // smoothstep at 0.2, 0.5, 0.9
        int done = 0;
        foreach (var (frames, x) in expected)
        {
            // The frame counts in the table are totals since the switch, so only the difference is
            // stepped: 2, then 3, then 4.
            rig.Step(frames - done);
            done = frames;
            Near(new Vector3(x, 0, 0), rig.Cam.transform.position, 0.01f);
            Assert.True(rig.Brain.IsBlending);
        }
        // The tenth step brings t to 1: the view stands on b and the blend is over.
        rig.Step(1);
        Near(new Vector3(10, 0, 0), rig.Cam.transform.position);
        Assert.False(rig.Brain.IsBlending);
    }

    [Fact]
    public void Blend_BlendsLensToo_AndFollowsAMovingOutgoingCamera()
    {
        var rig = new Rig(blend: 1f);
        var a = rig.Add("a", Vector3.Zero, active: true);
        a.fieldOfView = 40;
        rig.Step();
        var b = rig.Add("b", new Vector3(10, 0, 0), active: true);
        b.fieldOfView = 80;
        // One step sees the switch and five more reach t = 0.5, where the eased share is one half:
        // 40 + 0.5 * 40 = 60.
        rig.Step(1 + 5);
        Assert.Equal(60f, rig.Cam.fieldOfView, 2);

        // The outgoing camera is still live and moves: the blend starts from where it is now.
        a.transform.position = new Vector3(-10, 0, 0);
        rig.Step();
        // At t = 0.6 the eased share is 0.648. From a at -10 that gives about 2.96; a blend still
        // starting from a's old place at 0 would give 6.48, so the limit of 5 tells the two apart.
        Assert.True(rig.Cam.transform.position.X < 5f);
    }

    /// <summary>
    /// Each case has only one reason to cut: the flag with a blend time of 1 s, or a blend time of
    /// 0 without the flag.
    /// </summary>
    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void Cut_WhenNewCameraAsksForIt_OrBlendTimeIsZero(bool cutOnActivate, float blend)
    {
        var rig = new Rig(blend);
        rig.Add("a", Vector3.Zero, active: true);
        rig.Step();
        var b = rig.Add("b", new Vector3(10, 0, 0));
        // Set while b is still inactive, so the flag is in place when the activation is seen.
        b.cutOnActivate = cutOnActivate;
        b.gameObject.SetActive(true);
        rig.Step();
        Assert.False(rig.Brain.IsBlending);
        Near(new Vector3(10, 0, 0), rig.Cam.transform.position);
    }

    /// <summary>
    /// back is never activated, so its numbers can reach the camera only through the Lens handed to
    /// run. The field of view of 67 shows the one changed value, the other five that the set
    /// travels whole.
    /// </summary>
    [Fact]
    public void LensSettings_AreGivenToTheCamera_AndCopyAsAWhole()
    {
        var rig = new Rig();
        var back = rig.Add("back", Vector3.Zero);
        back.Lens = new LensSettings { fieldOfView = 50, orthographicSize = 7, nearClipPlane = 0.5f, farClipPlane = 300, dutch = 12, orthographic = false };
        var run = rig.Add("run", Vector3.Zero);
        var lens = back.Lens;
        lens.fieldOfView = 67;
        run.Lens = lens;
        run.gameObject.SetActive(true);
        rig.Step();
        var c = rig.Cam;
        Assert.Equal((67f, 7f, 0.5f, 300f, 12f, false), (c.fieldOfView, c.orthographicSize, c.nearClipPlane, c.farClipPlane, c.dutch, c.orthographic));
    }

    /// <summary>
    /// Both cases use the offset (0, 2, -5) and a target that ends at (0, 0, 20). In World space
    /// the offset is simply added, giving z = 15; in Target space the turn carries the -5 from z
    /// over to x.
    /// </summary>
    public static TheoryData<FollowSpace, Vector3> FollowCases => new()
    {
        { FollowSpace.Target, new Vector3(-5, 2, 20) }, // target turned 90° about y: its back is -x
        { FollowSpace.World, new Vector3(0, 2, 15) },
    };

    [Theory]
    [MemberData(nameof(FollowCases))]
    public void FollowOffset_InItsSpace_AndDamping_Converges(FollowSpace space, Vector3 expected)
    {
        var rig = new Rig();
        var target = new GameObject("Car").transform;
        target.rotation = MathUtil.Euler(0, 90, 0);
        var v = rig.Add("v", Vector3.Zero);
        v.Follow = target;
        v.followOffset = new Vector3(0, 2, -5);
        v.followSpace = space;
        v.damping = new Vector3(0.5f, 0.5f, 0.5f);
        v.gameObject.SetActive(true);
        // This step runs with the target still at the origin, so the jump to z = 20 meets a camera
        // that is already live.
        rig.Step();

        target.position = new Vector3(0, 0, 20);
        rig.Step();
        float lagging = Vector3.Distance(expected, rig.Cam.transform.position);
        Assert.True(lagging > 1f, $"damping should lag, off by {lagging}");
        rig.Step(29); // 3 s: six damping times
        Near(expected, rig.Cam.transform.position, 0.01f);
        // The followed position is written to the virtual camera's own transform too, not only to
        // the main camera.
        Near(expected, v.transform.position, 0.01f);
    }

    [Fact]
    public void ZeroDamping_FollowsRigidly_AndLookAtFacesTheTarget()
    {
        var rig = new Rig();
        var target = new GameObject("Car").transform;
        var look = new GameObject("LooKPos").transform;
        look.position = new Vector3(0, 1, 30);
        var v = rig.Add("v", Vector3.Zero);
        v.Follow = target;
        v.LookAt = look;
        v.damping = Vector3.Zero;
        v.gameObject.SetActive(true);
        target.position = new Vector3(0, 0, 10);
        rig.Step();
        Near(new Vector3(0, 0, 0), rig.Cam.transform.position); // offset (0,0,-10)
        // Forward is +z in this engine, so turning the unit z vector by the camera's rotation
        // gives the direction of view.
        var fwd = Vector3.Transform(Vector3.UnitZ, rig.Cam.transform.rotation);
        Near(Vector3.Normalize(look.position - rig.Cam.transform.position), fwd);
    }

    /// <summary>
    /// The blend time of 1 s and the damping of 1 s are both there to be bypassed: if the warp went
    /// through either, the camera would not be at before + delta one step later.
    /// </summary>
    [Fact]
    public void WarpedTarget_ShiftsCameraByTheDelta_WithoutDampingOrBlend()
    {
        var rig = new Rig(blend: 1f);
        var target = new GameObject("Car").transform;
        var v = rig.Add("v", Vector3.Zero);
        v.Follow = target;
        v.damping = new Vector3(1, 1, 1);
        v.gameObject.SetActive(true);
        rig.Step(3);
        var before = rig.Cam.transform.position;

        var delta = new Vector3(0, -0.2f, -8f);
        target.position += delta;
        // The target is moved first and the camera told before the next step, so follow finds the
        // same distance between them as before and has nothing to catch up.
        v.OnTargetObjectWarped(target, delta);
        rig.Step();
        Near(before + delta, rig.Cam.transform.position);
        Assert.False(rig.Brain.IsBlending);

        // Without the warp notice the same jump is damped.
        target.position += delta;
        rig.Step();
        // before + 2 * delta is where a camera that kept up fully would stand. One frame of 0.1 s
        // against a damping of 1 s leaves it well over 1 unit short of the 8 unit jump.
        Assert.True(Vector3.Distance(before + 2 * delta, rig.Cam.transform.position) > 1f);
    }

    /// <summary>
    /// This camera has no Follow target, so nothing but the shift can move it: (1, 2, 3) plus (0,
    /// -0.2, -8) is (1, 1.8, -5).
    /// </summary>
    [Fact]
    public void ShiftPosition_MovesAFreeCamera_AndTheViewAtOnce()
    {
        var rig = new Rig(blend: 1f);
        var v = rig.Add("v", new Vector3(1, 2, 3), active: true);
        rig.Step();
        v.ShiftPosition(new Vector3(0, -0.2f, -8));
        rig.Step();
        Near(new Vector3(1, 1.8f, -5), v.transform.position);
        Near(new Vector3(1, 1.8f, -5), rig.Cam.transform.position);
        v.OnTargetObjectWarped(new GameObject("Other").transform, new Vector3(100, 0, 0)); // not its target
        rig.Step();
        Near(new Vector3(1, 1.8f, -5), rig.Cam.transform.position);
    }

    /// <summary>
    /// Output keeps the pose without noise while the camera's transform gets x = 1 + 0.5, so code
    /// that needs the steady pose has to read Output.
    /// </summary>
    [Fact]
    public void NoiseOffset_IsAddedAfterTheBlend()
    {
        var rig = new Rig();
        rig.Add("v", new Vector3(1, 2, 3), active: true);
        rig.Brain.NoiseOffset = new Vector3(0.5f, 0, 0);
        rig.Step();
        Near(new Vector3(1.5f, 2, 3), rig.Cam.transform.position);
        Near(new Vector3(1, 2, 3), rig.Brain.Output.position);
    }

    [Fact]
    public void InstantiatedRig_CarriesCameraSettings_AndItsActiveCameraGoesLive()
    {
        var rig = new Rig();
        var tpl = new GameObject("GameStartCameraParent");
        // The template stays inactive for the whole test, which keeps its camera from competing
        // with the copy's; IsLive on v is checked for that at the end.
        tpl.SetActive(false);
        var child = new GameObject("CM vcam3");
        child.transform.SetParent(tpl.transform);
        var v = child.AddComponent<VirtualCamera>();
        v.followOffset = new Vector3(0, 3, -6);
        v.cutOnActivate = true;
        v.fieldOfView = 67;

        var copy = EngineObject.Instantiate(tpl);
        copy.SetActive(true);
        var cv = copy.transform.Find("CM vcam3").GetComponent<VirtualCamera>();
        Assert.Equal((new Vector3(0, 3, -6), true, 67f), (cv.followOffset, cv.cutOnActivate, cv.fieldOfView));
        rig.Step();
        Assert.Same(cv, rig.Brain.ActiveVirtualCamera);
        Assert.False(v.IsLive);
    }
}
