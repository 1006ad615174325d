/*
 * Pins down how EventObserverMgr delivers events to handlers registered under a channel and a
 * kind, above all when handlers change the registrations, throw or dispatch again during a
 * dispatch. The bus is a process-wide singleton, so registrations outlive a test; tests that
 * register handlers call Clear first so that leftovers can't run. Handlers append to a shared list
 * of calls, and comparing that list with the expected one checks both who ran and in what order.
 */
namespace NitroLane.Tests.Data;

public class EventBusTests
{
    // A kind nothing else in the tests uses, so the process-wide bus starts empty for it.
    const ObserverEventContent Kind = ObserverEventContent.GetDistance;
    const ObserverEventType Channel = ObserverEventType.PlayerCtrlEvent;

    /// <summary>
    /// Gives each handler a distinct target object, and writes name and payload so one list shows
    /// the order across several owners.
    /// </summary>
    sealed class Owner
    {
        public readonly List<string> Calls;
        public readonly string Name;
        public Owner(string name, List<string> calls) { Name = name; Calls = calls; }
        public void Handle(object p) => Calls.Add(Name + ":" + p);
    }

    static EventObserverMgr Bus => EventObserverMgr.Instance;

    /// <summary>
    /// Empties both channels used in this class, for every kind registered on them.
    /// </summary>
    static void Clear() { Bus.RemoveAllEventListener(ObserverEventType.PlayerCtrlEvent); Bus.RemoveAllEventListener(ObserverEventType.SceneActEvent); }

    /// <summary>
    /// GetValues returns the members sorted by number, so equality with 0 to 41 rules out gaps and
    /// duplicates. The two spot checks then tie names to numbers, which would shift if a member
    /// were inserted before them.
    /// </summary>
    [Fact]
    public void CatalogueHas_42KindsNumbered_0To_41()
    {
        var values = Enum.GetValues<ObserverEventContent>().Select(v => (int)v).ToArray();
        Assert.Equal(Enumerable.Range(0, 42), values);
        Assert.Equal(28, (int)ObserverEventContent.ObjCollider);
        Assert.Equal(41, (int)ObserverEventContent.PropGetCoin);
    }

    [Fact]
    public void RunsInRegistrationOrderAndEqualHandlersTwice()
    {
        Clear();
        var calls = new List<string>();
        var a = new Owner("a", calls); var b = new Owner("b", calls);
        Bus.RegisterAction(Channel, Kind, a.Handle);
        Bus.RegisterAction(Channel, Kind, b.Handle);
        Bus.RegisterAction(Channel, Kind, a.Handle);
        Bus.Dispatch(Channel, Kind, 1);
        Assert.Equal(new[] { "a:1", "b:1", "a:1" }, calls);

        calls.Clear();
        // Delegates are equal when target and method are equal, so a new one finds the registered
        // one. Only the first match goes: a, b, a becomes b, a.
        Bus.RemoveEventListener(Channel, Kind, new OnActionHandler(a.Handle)); // a fresh handler from the same pair
        Bus.Dispatch(Channel, Kind, 2);
        Assert.Equal(new[] { "b:2", "a:2" }, calls);
        Clear();
    }

    [Fact]
    public void HandlerRemovingItselfSkipsTheNextOneInThatDispatchOnly()
    {
        Clear();
        var calls = new List<string>();
        OnActionHandler self = null;
        // The lambda must refer to the variable self to remove itself, which is why that is
        // declared as null first.
        self = p => { calls.Add("self"); Bus.RemoveEventListener(Channel, Kind, self); };
        var next = new Owner("next", calls); var last = new Owner("last", calls);
        Bus.RegisterAction(Channel, Kind, self);
        Bus.RegisterAction(Channel, Kind, next.Handle);
        Bus.RegisterAction(Channel, Kind, last.Handle);
        Bus.Dispatch(Channel, Kind, 0);
        // Dispatch walks the live list by position. Removing entry 0 moves "next" into its place
        // while the walk goes on to entry 1, now "last", so "next" is missed once.
        Assert.Equal(new[] { "self", "last:0" }, calls);
        calls.Clear();
        Bus.Dispatch(Channel, Kind, 1);
        Assert.Equal(new[] { "next:1", "last:1" }, calls);
        Clear();
    }

    [Fact]
    public void HandlerRegisteredDuringDispatchRunsInTheSameDispatch()
    {
        Clear();
        var calls = new List<string>();
        var late = new Owner("late", calls);
        bool added = false;
        Bus.RegisterAction(Channel, Kind, p =>
        {
            calls.Add("first");
            // The flag keeps a repeated dispatch from adding "late" again.
            if (!added) { added = true; Bus.RegisterAction(Channel, Kind, late.Handle); }
        });
        Bus.Dispatch(Channel, Kind, "x");
        // The end of the list is judged while the dispatch runs, so a handler appended by the
        // first one still gets its turn, with the same payload.
        Assert.Equal(new[] { "first", "late:x" }, calls);
        Clear();
    }

    [Fact]
    public void AfterTheLastRemovalAndForUnknownKindsDispatchDoesNothing()
    {
        Clear();
        var calls = new List<string>();
        var a = new Owner("a", calls);
        Bus.RegisterAction(Channel, Kind, a.Handle);
        Bus.RemoveEventListener(Channel, Kind, a.Handle);
        Bus.RemoveEventListener(Channel, Kind, a.Handle); // not registered: harmless
        Bus.Dispatch(Channel, Kind, 1);
        // Nothing was registered for this channel and kind, and dispatching must be harmless all
        // the same.
        Bus.Dispatch(ObserverEventType.SceneActEvent, ObserverEventContent.SaveUserData, null);
        Assert.Empty(calls);
    }

    /// <summary>
    /// Both handlers use the same kind, so only the channel separates them when one channel is
    /// emptied.
    /// </summary>
    [Fact]
    public void RemoveAllOnOneChannelKeepsTheOther()
    {
        Clear();
        var calls = new List<string>();
        var a = new Owner("a", calls); var b = new Owner("b", calls);
        Bus.RegisterAction(ObserverEventType.PlayerCtrlEvent, Kind, a.Handle);
        Bus.RegisterAction(ObserverEventType.SceneActEvent, Kind, b.Handle);
        Bus.RemoveAllEventListener(ObserverEventType.PlayerCtrlEvent);
        Bus.Dispatch(ObserverEventType.PlayerCtrlEvent, Kind, 1);
        Bus.Dispatch(ObserverEventType.SceneActEvent, Kind, 2);
        Assert.Equal(new[] { "b:2" }, calls);
        Clear();
    }

    /// <summary>
    /// The bus neither catches nor wraps the exception: the caller gets it, and handlers later in
    /// the list don't run.
    /// </summary>
    [Fact]
    public void AFailingHandlerEndsTheDispatchAndReachesTheCaller()
    {
        Clear();
        var calls = new List<string>();
        var after = new Owner("after", calls);
        Bus.RegisterAction(Channel, Kind, _ => throw new InvalidOperationException("boom"));
        Bus.RegisterAction(Channel, Kind, after.Handle);
        Assert.Throws<InvalidOperationException>(() => Bus.Dispatch(Channel, Kind, null));
        Assert.Empty(calls);
        Clear();
    }

    /// <summary>
    /// The nested dispatch completes before the outer one moves on, so "inner" comes between the
    /// two outer handlers. A dispatch must therefore keep its place in the list when another starts
    /// inside it.
    /// </summary>
    [Fact]
    public void ReentrantDispatchRunsDepthFirst()
    {
        Clear();
        var calls = new List<string>();
        const ObserverEventContent inner = ObserverEventContent.SaveUserData;
        Bus.RegisterAction(Channel, Kind, p => { calls.Add("outer1"); Bus.Dispatch(Channel, inner, null); });
        Bus.RegisterAction(Channel, Kind, p => calls.Add("outer2"));
        Bus.RegisterAction(Channel, inner, p => calls.Add("inner"));
        Bus.Dispatch(Channel, Kind, null);
        Assert.Equal(new[] { "outer1", "inner", "outer2" }, calls);
        Clear();
    }

    [Fact]
    public void SingletonIsCreatedOnce()
    {
        Assert.Same(EventObserverMgr.Instance, EventObserverMgr.Instance);
    }
}
