/*
 * Steps interface widgets through simulated frames and checks what they show: a counting number, a
 * fading message, a waiting notice with a time limit, and a scroll view that is off during a drag.
 * Each test creates a FrameKit, then builds objects, and time advances through Step or
 * StepSeconds. The panels and the event manager are reached through static Instance properties, so
 * the wait test removes its handler in a finally block.
 */
using System.Numerics;
using NitroLane.Engine;

namespace NitroLane.Tests.Frame;

public class WidgetTests
{
    static (FrameKit kit, Transform canvas) Kit()
    {
        var kit = new FrameKit();
        var go = new GameObject("Canvas");
        go.AddComponent<Canvas>();
        return (kit, go.transform);
    }

    /// <summary>
    /// The step is a twentieth of the distance, but at least 1 in size: 0 to 100 moves by 100 / 20
    /// = 5, while 0 to 7 would give 0.35 and moves by 1. Text that is not a number counts from 0.
    /// </summary>
    [Theory]
    [InlineData("0", 100, "0,5,10,15,20,25,30,35,40,45,50,55,60,65,70,75,80,85,90,95,100")]
    [InlineData("0", 7, "0,1,2,3,4,5,6,7")]
    [InlineData("42", 42, "42")]
    [InlineData("100", 0, "100,95,90,85,80,75,70,65,60,55,50,45,40,35,30,25,20,15,10,5,0")]
    [InlineData("abc", 3, "0,1,2,3")]
    public void AutoNumberText_CountsInSteps(string start, int target, string shown)
    {
        var (kit, canvas) = Kit();
        var go = new GameObject("Num");
        go.transform.SetParent(canvas, false);
        var text = go.AddComponent<Text>();
        text.text = start;
        var auto = go.AddComponent<AutoNumberText>();
        var seen = new List<string>();
        auto.DoNumber(target);
        // Read before the first frame, so DoNumber itself must already show the start value; the
        // "abc" row expects 0 here.
        seen.Add(text.text);
        for (int i = 0; i < 200 && auto.IsBusy; i++)
        {
            kit.Step();
            if (seen[^1] != text.text) seen.Add(text.text);
        }
        Assert.Equal(shown, string.Join(",", seen));
    }

    [Fact]
    public void AutoNumberText_CountsQueuedNumbersOneAfterTheOther()
    {
        var (kit, canvas) = Kit();
        var go = new GameObject("Num");
        var text = go.AddComponent<Text>();
        text.text = "0";
        var auto = go.AddComponent<AutoNumberText>();
        auto.DoNumber(40);
        auto.DoNumber(20);
        var seen = new List<string> { text.text };
        for (int i = 0; i < 400 && auto.IsBusy; i++)
        {
            kit.Step();
            if (seen[^1] != text.text) seen.Add(text.text);
        }
        // IndexOf gives -1 if 40 was never shown, so the check below also guards the index used
        // after it.
        int top = seen.IndexOf("40");
        Assert.True(top > 0);
        Assert.Equal("39", seen[top + 1]);   // (20 - 40) / 20 = -1: the second count starts from the first target
        Assert.Equal("20", seen[^1]);
    }

    [Fact]
    public void MessagePanel_ReusesItsPanel_UnlessRefreshed_AndFadesOut()
    {
        var (kit, canvas) = Kit();
        MessagePanel.Instance.ShowMessage("hello", canvas, new Vector2(0, 100), false);
        var panel = MessagePanel.Instance.Panel;
        Assert.Equal("hello", MessagePanel.Instance.Message.text);
        Assert.Equal(0f, panel.alpha);
        kit.StepSeconds(1.5f);
        Assert.Equal(1f, panel.alpha, 3);
        kit.StepSeconds(2.5f);
        Assert.Equal(0f, panel.alpha, 3);
        // The last argument decides reuse: false keeps the panel even after it has faded out,
        // while true makes a new one, which must be the canvas's last child to be drawn in front.
        MessagePanel.Instance.ShowMessage("again", canvas, Vector2.Zero, false);
        Assert.Same(panel, MessagePanel.Instance.Panel);
        MessagePanel.Instance.ShowMessage("new", canvas, Vector2.Zero, true);
        Assert.NotSame(panel, MessagePanel.Instance.Panel);
        Assert.Equal(canvas.childCount - 1, MessagePanel.Instance.Panel.transform.GetSiblingIndex());
    }

    /// <summary>
    /// With 5 the panel is hidden after 6.5 seconds in all, and the next 20 seconds must bring no
    /// event. With -1 nobody hides it, so the time limit must fire once and also deactivate the
    /// panel.
    /// </summary>
    [Theory]
    [InlineData(5f, 0)]
    [InlineData(-1f, 1)]
    public void NetWaitPanel_TimesOutOnce_UnlessHiddenFirst(float hideAfter, int timeouts)
    {
        var (kit, canvas) = Kit();
        int fired = 0;
        OnActionHandler h = _ => fired++;
        EventObserverMgr.Instance.RegisterAction(ObserverEventType.SceneActEvent, ObserverEventContent.ExceedNetTime, h);
        try
        {
            var wait = NetWaitPanel.Instance;
            wait.ShowMessage("Connecting", canvas, Vector2.Zero, false);
            Assert.True(wait.Panel.gameObject.activeSelf);
            kit.StepSeconds(1.5f);
            // Part way through the typing animation: a non-empty, unfinished prefix of the message.
            string typed = wait.Message.text;
            Assert.InRange(typed.Length, 1, "Connecting".Length - 1);
            Assert.StartsWith(typed, "Connecting");
            if (hideAfter > 0)
            {
                kit.StepSeconds(hideAfter);
                wait.HideMessage();
            }
            kit.StepSeconds(20f);
            Assert.Equal(timeouts, fired);
            Assert.False(wait.Panel.gameObject.activeSelf);
        }
        finally
        {
            EventObserverMgr.Instance.RemoveEventListener(ObserverEventType.SceneActEvent, ObserverEventContent.ExceedNetTime, h);
        }
    }

    [Fact]
    public void CustomScrollView_IsOffWhileDragged()
    {
        var kit = new FrameKit();
        var go = new GameObject("Scroll");
        go.AddComponent<RectTransform>();
        var view = go.AddComponent<UICustomScrollView>();
        view.EnableSlide = true;
        var data = new PointerEventData();
        view.OnBeginDrag(data);
        Assert.False(view.EnableSlide);
        view.OnEndDrag(data);
        Assert.True(view.EnableSlide);
    }
}
