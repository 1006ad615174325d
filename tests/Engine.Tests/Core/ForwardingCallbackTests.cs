/*
 * Checks which callbacks ScriptCallbacks.For reports for a type, and that the reported ones really
 * run. The nested types are the cases: they fill in a hook, override the callback itself, or do
 * neither. A callback marked with ForwardsTo counts only if the named hook is overridden somewhere
 * below the base, while an unmarked override counts by itself.
 */
using NitroLane.Engine;

namespace NitroLane.Engine.Tests.Core;

/// <summary>A base whose per-frame callback only forwards to a hook puts on the frame's lists only the scripts that fill the hook in.</summary>
public class ForwardingCallbackTests
{
    public abstract class ForwardingBase : ScriptComponent
    {
        public int Ticks, FixedTicks;
        public virtual void OnTick() { }
        public virtual void OnFixedTick() { }

        [ForwardsTo(nameof(OnTick))]
        protected sealed override void Update() => OnTick();

        /// <summary>
        /// Not sealed, unlike Update, so that OwnFixedStep can replace the callback itself.
        /// </summary>
        [ForwardsTo(nameof(OnFixedTick))]
        protected override void FixedUpdate() => OnFixedTick();
    }

    public sealed class Quiet : ForwardingBase { }

    public class Ticking : ForwardingBase
    {
        public override void OnTick() => Ticks++;
    }

    // The hook filled in two levels down.
    public sealed class TickingChild : Ticking { }

    public sealed class OwnFixedStep : ForwardingBase
    {
        /// <summary>
        /// This override carries no mark and does its own work, so it must count although
        /// OnFixedTick is left empty.
        /// </summary>
        protected override void FixedUpdate() => FixedTicks++;
    }

    public sealed class FixedHook : ForwardingBase
    {
        public override void OnFixedTick() => FixedTicks++;
    }

    // No mark: a forwarding override the engine cannot see through counts as a callback.
    public abstract class UnmarkedBase : ScriptComponent
    {
        public virtual void OnTick() { }
        protected override void Update() => OnTick();
    }

    public sealed class Unmarked : UnmarkedBase { }

    public sealed class Trigger : ScriptComponent
    {
        protected internal override void OnTriggerEnter(Collider other) { }
    }

    /// <summary>
    /// The three flags are Update, FixedUpdate and OnTrigger. Quiet expects none of them: both of
    /// its inherited callbacks lead to empty hooks.
    /// </summary>
    [Theory]
    [InlineData(typeof(Quiet), false, false, false)]
    [InlineData(typeof(Ticking), true, false, false)]
    [InlineData(typeof(TickingChild), true, false, false)]
    [InlineData(typeof(OwnFixedStep), false, true, false)]
    [InlineData(typeof(FixedHook), false, true, false)]
    [InlineData(typeof(Unmarked), true, false, false)]
    [InlineData(typeof(Trigger), false, false, true)]
    public void Callbacks_FollowTheHooksATypeFillsIn(Type type, bool update, bool fixedUpdate, bool trigger)
    {
        var cb = ScriptCallbacks.For(type);
        Assert.Equal((update, fixedUpdate, trigger), (cb.Update, cb.FixedUpdate, cb.OnTrigger));
    }

    [Fact]
    public void FilledHooks_StillRunEveryFrame()
    {
        var w = new World(1);
        var go = new GameObject("Scripts");
        var ticking = go.AddComponent<TickingChild>();
        var fixedHook = go.AddComponent<FixedHook>();
        var own = go.AddComponent<OwnFixedStep>();
        // Each step is exactly one fixed delta long, so the fixed callbacks run once per frame and
        // all three counters reach 3.
        for (int i = 0; i < 3; i++) w.Step(w.Clock.FixedDeltaTime);
        Assert.Equal((3, 3, 3), (ticking.Ticks, fixedHook.FixedTicks, own.FixedTicks));
    }
}
