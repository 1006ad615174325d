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
