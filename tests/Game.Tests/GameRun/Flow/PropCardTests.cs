using System.Numerics;
using NitroLane.Engine;

namespace NitroLane.Tests.GameRun.Flow;

/// <summary>The dropped prop's card comes to rest where the player can read it, wherever the finish camera stands.</summary>
public class PropCardTests
{
    public static TheoryData<float, float, float> CloseUps => new()
    {
        { float.NaN, 0, 0 },   // the camera rig's own close-up
        { 14f, 1.2f, 2f },     // far to the side: the box's marker lies off the right edge
        { -14f, 1.2f, 2f },    // the other side
        { 0f, 0.5f, 1.2f },    // so close that the marker is above the top edge
        { 0f, 2f, -6f },       // behind the box, looking past it
    };

    [Theory]
    [MemberData(nameof(CloseUps))]
    public void TheCard_RestsWhollyOnScreen(float x, float y, float z)
    {
        using var k = new RunKit(setup: r => r.CurrentMission = 2);
        var rig = GameObject.FindWithTag(CameraCtrl.CameraRigTag);
        var closeUp = BaseOption.FindChild<VirtualCamera>(rig, CameraCtrl.CloseUpCameraName);
        if (!float.IsNaN(x)) closeUp.followOffset = new Vector3(x, y, z);
        var finished = k.F.Listen(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.GameResultFinish);
        k.Mgr.PlayerCtrl.CompleteTime = 1f;
        k.Held = true;
        k.StepUntil(() => finished.Count > 0, 20 * 60, "the win");
        k.Held = false;
        // The card shows at 4 s and flies for 2 s; it rests until the scene ends.
        k.Seconds(6.5f);
        var card = GameObject.Find(GameTags.GameRunEffectCanvas).GetComponentInChildren<UIBouncePropWindow>();
        Assert.NotNull(card);
        Assert.Equal(1f, card.transform.localScale.X, 3);
        k.W.UI.LayoutPass();
        var corners = new Vector3[4];
        ((RectTransform)card.transform).GetWorldCorners(corners);
        foreach (var c in corners)
        {
            var p = RectTransformUtility.WorldToScreenPoint(null, c);
            Assert.True(p.X >= 0 && p.X <= k.W.Screen.Width && p.Y >= 0 && p.Y <= k.W.Screen.Height,
                $"a corner of the card rests at {p} on a {k.W.Screen.Width}x{k.W.Screen.Height} screen");
        }
    }
}

/// <summary>The close-up at the end of a won run shows the car, whole and near the middle of the screen.</summary>
public class FinishCloseUpTests
{
    [Fact]
    public void TheCloseUp_FramesTheWholeCar()
    {
        using var k = new RunKit();
        var finished = k.F.Listen(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.GameResultFinish);
        k.Mgr.PlayerCtrl.CompleteTime = 1f;
        k.Held = true;
        k.StepUntil(() => finished.Count > 0, 20 * 60, "the win");
        k.Held = false;
        // The close-up comes 1.3 s after the win; the body's roll and turn end 1.9 s after the win.
        k.Seconds(3f);
        var rig = GameObject.FindWithTag(CameraCtrl.CameraRigTag);
        Assert.True(BaseOption.FindChild<VirtualCamera>(rig, CameraCtrl.CloseUpCameraName).gameObject.activeSelf);
        var cam = Camera.main;
        var body = k.W.FindWithTag(GameTags.PlayerTag).GetComponent<PlayerMoveAction>().MeshObj;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var r in body.GetComponentsInChildren<MeshRenderer>())
        {
            var b = r.ResolvedMesh.bounds;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? b.min.X : b.max.X, (i & 2) == 0 ? b.min.Y : b.max.Y, (i & 4) == 0 ? b.min.Z : b.max.Z);
                var s = cam.WorldToScreenPoint(r.transform.TransformPoint(corner));
                Assert.True(s.Z > 0f, "part of the car is behind the camera");
                minX = MathF.Min(minX, s.X); maxX = MathF.Max(maxX, s.X);
                minY = MathF.Min(minY, s.Y); maxY = MathF.Max(maxY, s.Y);
            }
        }
        float w = k.W.Screen.Width, h = k.W.Screen.Height;
        Assert.True(minX >= 0 && maxX <= w && minY >= 0 && maxY <= h, $"the car spans x {minX:F0}..{maxX:F0}, y {minY:F0}..{maxY:F0} on a {w}x{h} screen");
        float cx = (minX + maxX) * 0.5f, cy = (minY + maxY) * 0.5f;
        Assert.InRange(cx, w * 0.25f, w * 0.75f);
        Assert.InRange(cy, h * 0.25f, h * 0.75f);
        Assert.True(maxX - minX > w * 0.4f, $"the car fills only {(maxX - minX) / w:P0} of the width");
    }
}
