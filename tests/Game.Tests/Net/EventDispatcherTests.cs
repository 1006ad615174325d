/*
 * Checks that the dispatcher calls the handlers of a code in order, reports whether any ran, and
 * copes with a handler list that changes while it is being dispatched.
 */
namespace NitroLane.Tests.Net;

public class EventDispatcherTests
{
    [Fact]
    public void HandlersOfACode_RunInTheOrderAdded_WithTheContent_AndOnlyForTheirCode()
    {
        var d = new EventDispatcher();
        var calls = new List<string>();
        d.AddEventListener(7, b => calls.Add("a" + b[0]));
        d.AddEventListener(8, b => calls.Add("other"));
        d.AddEventListener(7, b => calls.Add("b" + b[0]));
        d.AddEventListener(7, b => calls.Add("c" + b[0]));
        Assert.True(d.Dispatch(7, new byte[] { 5 }));
        Assert.Equal(new[] { "a5", "b5", "c5" }, calls);
    }

    [Fact]
    public void CodeWithoutHandlers_DoesNothing_AndSaysSo()
    {
        var d = new EventDispatcher();
        // Throws if called, so a dispatch to the wrong code or to a removed handler fails the
        // test.
        EventDispatcher.OnActionHandler h = _ => throw new InvalidOperationException("must not run");
        d.AddEventListener(3, h);
        Assert.False(d.Dispatch(4, new byte[] { 1 }));
        d.RemoveEventListener(3, h);
        Assert.False(d.Dispatch(3, new byte[] { 1 }));
        Assert.False(d.dic.ContainsKey(3)); // an emptied list goes
    }

    [Fact]
    public void HandlerRemovingItselfDuringDispatch_DoesNotSkipTheNext()
    {
        var d = new EventDispatcher();
        var calls = new List<int>();
        // Declared before it is assigned so that the lambda can name itself when it unregisters.
        EventDispatcher.OnActionHandler first = null;
        first = _ => { calls.Add(1); d.RemoveEventListener(1, first); };
        d.AddEventListener(1, first);
        d.AddEventListener(1, _ => calls.Add(2));
        d.Dispatch(1, Array.Empty<byte>());
        d.Dispatch(1, Array.Empty<byte>());
        // The first dispatch gives 1 and 2, the second only 2, as the first handler is gone by
        // then.
        Assert.Equal(new[] { 1, 2, 2 }, calls);
    }
}
