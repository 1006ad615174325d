/*
 * Builds a small camera rig by hand and drives the run camera controller through stopping,
 * resuming and the finish sequence, then tests the prompt fade in a world of its own. Each camera
 * test creates a fresh Rig, calls the controller and reads back which camera objects are active
 * and what they follow. Time passes only through World.Step at 1/60 s, so delays are checked by
 * counting frames.
 */
using NitroLane.Engine;

namespace NitroLane.Tests.GameRun.Flow;

/// <summary>The run camera controller on a small rig, and the prompt fade.</summary>
public class CameraAndFadeTests
{
    /// <summary>
    /// A world with one tagged main camera, three virtual cameras under a tagged parent, and a car.
    /// The tags and camera names come from CameraCtrl's own constants, so the rig follows them if
    /// they change.
    /// </summary>
    sealed class Rig
    {
        public readonly World W = new(seed: 1);
        public readonly VirtualCamera Run, Finish, CloseUp;
        public readonly Transform Car, Look;
        public readonly MotionBlur Blur;
        public readonly CameraCtrl Ctrl;

        public Rig()
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.AddComponent<Camera>();
            Blur = cam.AddComponent<MotionBlur>();
            Blur.enabled = false;
            var rig = new GameObject("GameStartCameraParent") { tag = CameraCtrl.CameraRigTag };
            VirtualCamera Make(string name, bool active)
            {
                var go = new GameObject(name);
                go.transform.SetParent(rig.transform);
                go.SetActive(active);
                return go.AddComponent<VirtualCamera>();
            }
            Run = Make(CameraCtrl.RunCameraName, true);
            Finish = Make(CameraCtrl.FinishCameraName, false);
            CloseUp = Make(CameraCtrl.CloseUpCameraName, false);
            Car = new GameObject("Car").transform;
            // Look is a child of Car, which lets the finish test tell the car itself apart from
            // the point the run camera follows.
            Look = new GameObject("LooKPos").transform;
            Look.SetParent(Car);
            Run.Follow = Look;
            Run.LookAt = Look;
            // The controller is added last and one frame is stepped, so whatever it does in that
            // frame finds all cameras and targets in place.
            Ctrl = new GameObject("GameRunCameraCtrl").AddComponent<CameraCtrl>();
            W.Step(1 / 60f);
        }

        public void Seconds(float s)
        {
            // Rounding keeps a product just under a whole number from losing a frame: 0.95 s gives
            // 57 frames and 0.1 s gives 6.
            for (int i = 0; i < (int)MathF.Round(s * 60); i++) W.Step(1 / 60f);
        }
    }

    [Fact]
    public void StopThenResume_GivesBackTheSameTargets_BlurSwitches()
    {
        var r = new Rig();
        r.Ctrl.StopCamera();
        Assert.Null(r.Run.Follow);
        Assert.Null(r.Run.LookAt);
        r.Ctrl.ResumeCamera();
        Assert.Same(r.Look, r.Run.Follow);
        Assert.Same(r.Look, r.Run.LookAt);
        r.Ctrl.ShowMotionBlur(true);
        Assert.True(r.Blur.enabled);
        r.Ctrl.ShowMotionBlur(false);
        Assert.False(r.Blur.enabled);
    }

    [Fact]
    public void Finish_CutsToTheFinishCameraOnTheCar_AndASecondLaterToTheCloseUp()
    {
        var r = new Rig();
        r.Ctrl.FinishCamera();
        Assert.False(r.Run.gameObject.activeSelf);
        Assert.True(r.Finish.gameObject.activeSelf);
        Assert.Same(r.Car, r.Finish.Follow);
        Assert.Same(r.Car, r.Finish.LookAt);
        // After 57 frames the second is not yet up; the next 6 make 63, just past the 60 at which
        // the close-up is due.
        r.Seconds(0.95f);
        Assert.False(r.CloseUp.gameObject.activeSelf);
        r.Seconds(0.1f);
        Assert.True(r.CloseUp.gameObject.activeSelf);
        Assert.False(r.Finish.gameObject.activeSelf);
        Assert.Same(r.Car, r.CloseUp.Follow);
    }

    [Fact]
    public void FinishThenSceneEnds_TheCloseUpNeverFires()
    {
        var r = new Rig();
        r.Ctrl.FinishCamera();
        EngineObject.Destroy(r.Ctrl.gameObject);
        // 90 frames run well past the one-second cut, so a delayed call that outlived the
        // controller would show here.
        r.Seconds(1.5f);
        Assert.False(r.CloseUp.gameObject.activeSelf);
        Assert.True(r.Finish.gameObject.activeSelf);
    }

    [Fact]
    public void Fade_WaitsThreeSeconds_ShrinksAlphaByATenthPerFrame_ForItsLength_ThenHides()
    {
        var w = new World(seed: 1);
        var go = new GameObject("Prompt");
        var img = go.AddComponent<Image>();
        img.color = new Color(1, 1, 1, 1);
        var child = new GameObject("Text");
        child.transform.SetParent(go.transform);
        var text = child.AddComponent<Text>();
        text.color = new Color(1, 0, 0, 1);
        var fade = go.AddComponent<Fade>();
        fade.FadeThreshold = 1f;
        w.Step(1 / 60f);
        fade.StartPromptFade();
        int waited = 0;
        // The exact comparison ends the loop on the first frame that changes alpha, and the cap of
        // 400 stops a fade that never starts from hanging the test.
        while (img.color.a == 1f && waited < 400)
        {
            w.Step(1 / 60f);
            waited++;
        }
        // Three seconds of delay (a frame either way for the summed frame times), then a tenth off per frame.
        Assert.InRange(waited, 180, 183);
        // The frame that ended the loop has already taken its tenth, so alpha is 0.9. The next
        // gives 0.9 * 0.9 = 0.81, which separates scaling from subtracting a fixed 0.1 (0.8).
        Assert.Equal(0.9f, img.color.a, 4);
        Assert.Equal(0.9f, text.color.a, 4);
        w.Step(1 / 60f);
        Assert.Equal(0.81f, img.color.a, 4);
        for (int i = 0; i < 70 && go.activeSelf; i++) w.Step(1 / 60f);
        Assert.False(go.activeSelf);
        Assert.False(fade.enabled);
        // Red must survive the fade on the child text, since only alpha may shrink.
        Assert.Equal(1f, text.color.r);
    }
}
