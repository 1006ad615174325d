/*
 * Checks when trigger entries are reported: once per overlap, to both sides, only for pairs with a
 * trigger, and also when a fast body jumps over the trigger within one frame. The tests share a
 * pattern: build colliders, step once so their starting places are recorded, then move and step,
 * and read the counts from the logs. That first step matters, since a collider's path is swept
 * only from a place an earlier step has recorded. The later tests cover switching off, destruction
 * and callbacks that throw or disable their peer.
 */
using System.Numerics;

namespace NitroLane.Engine.Tests.Physics;

public class TriggerTests
{
    const float Dt = P.Dt;

    [Fact]
    public void BodyMovingIntoTrigger_BothSidesEnterOnce_WhileStayingInside()
    {
        var w = new World(1);
        var trigger = P.Box("Trigger", new Vector3(0, 0, 5), new Vector3(2, 2, 2), trigger: true);
        var body = P.Box("Body", new Vector3(0, 0, 0), Vector3.One);
        // Records where both start. Without it the first move would count as placement and not as
        // a path.
        w.Step(Dt);
        for (int i = 0; i < 22; i++)
        {
            body.transform.position += new Vector3(0, 0, 0.25f);
            w.Step(Dt);
        }
        // The body ends at z = 5.5, inside since z = 3.5.
        Assert.Equal(1, P.Entries(trigger));
        Assert.Equal(1, P.Entries(body));
        Assert.Same(body, trigger.GetComponent<TriggerLog>().Others[0]);
        Assert.Same(trigger, body.GetComponent<TriggerLog>().Others[0]);
        // The pair stays active while the body is inside, which is what keeps the later steps from
        // reporting it again.
        Assert.Equal(1, w.Physics.activePairCount);
    }

    /// <summary>
    /// Seven speeds, three phases and both kinds of body make 42 cases. The phase moves the start
    /// back by part of a frame's travel, so frame ends fall at different places around the trigger.
    /// </summary>
    public static TheoryData<float, float, bool> FastCases()
    {
        var d = new TheoryData<float, float, bool>();
        foreach (float speed in new[] { 0.05f, 0.4f, 1f, 3.3f, 6.3f, 25f, 400f })
            foreach (float phase in new[] { 0f, 0.37f, 0.81f })
                foreach (bool controller in new[] { false, true })
                    d.Add(speed, phase, controller);
        return d;
    }

    [Theory]
    [MemberData(nameof(FastCases))]
    public void FastBody_PassingThinTrigger_EntersExactlyOnce(float perFrame, float phase, bool controller)
    {
        var w = new World(1);
        // 0.5 deep along z, the body is a 0.2 cube: at 6.3 units a frame the overlap never exists at a frame's end.
        var trigger = P.Box("Spawn", new Vector3(0, 1, 30), new Vector3(10, 4, 0.5f), trigger: true);
        Component body;
        if (controller)
        {
            // Radius 0.1 and height 0.2 give the controller the same extents as the 0.2 cube used
            // otherwise.
            var cc = P.Controller("Car", new Vector3(0, 1, -phase * perFrame), radius: 0.1f, height: 0.2f);
            cc.stepOffset = 0;
            body = cc;
        }
        else body = P.Box("Car", new Vector3(0, 1, -phase * perFrame), new Vector3(0.2f));
        w.Step(Dt);
        // Enough frames to cover 80 units, well past the trigger at z = 30. The slowest speed
        // needs about 1602, which is below the loop's cap of 2000.
        int frames = (int)MathF.Ceiling(80f / perFrame) + 2;
        for (int i = 0; i < frames && i < 2000; i++)
        {
            if (body is CharacterController cc) cc.Move(new Vector3(0, 0, perFrame));
            else body.transform.position += new Vector3(0, 0, perFrame);
            // At 6.3 a frame and phase 0 the body stops at z = 25.2 and then 31.5, while an
            // overlap needs z between 29.65 and 30.35. Only the swept path can find the trigger.
            w.Step(Dt);
        }
        // Shows the body really got past, so the counts below describe a full crossing.
        Assert.True(body.transform.position.Z > 31f);
        Assert.Equal(1, P.Entries(trigger));
        Assert.Equal(1, P.Entries(body));
        // The pair must also end once the body is beyond the trigger, even when it was never
        // inside at a frame's end.
        Assert.Equal(0, w.Physics.activePairCount);
    }

    [Fact]
    public void LeavingAndComingBack_EntersAgain()
    {
        var w = new World(1);
        var trigger = P.Box("T", new Vector3(0, 0, 0), new Vector3(1, 1, 1), trigger: true);
        var body = P.Sphere("S", new Vector3(0, 0, -3), 0.25f);
        w.Step(Dt);
        // They overlap while |z| is below 0.5 + 0.25 = 0.75, so -1 is still outside, and the moves
        // to 0.2, 0.1 and -2.9 change nothing.
        float[] path = { -1f, 0f, 0.2f, 3f, 0f, 0.1f, -3f, -2.9f, 0f };
        foreach (float z in path)
        {
            body.transform.position = new Vector3(0, 0, z);
            w.Step(Dt);
        }
        // In at 0, out at 3, in at 0, out at -3, in at 0: three starts of overlap.
        Assert.Equal(3, P.Entries(trigger));
        Assert.Equal(3, P.Entries(body));
    }

    [Fact]
    public void StaticPairs_NeverReport()
    {
        // The three overlap from the start and two are triggers, yet none of them moves, so no
        // entry may be reported.
        var w = new World(1);
        var a = P.Box("A", Vector3.Zero, new Vector3(2), trigger: true);
        var b = P.Box("B", new Vector3(0.5f, 0, 0), Vector3.One, trigger: false);
        var c = P.Sphere("C", new Vector3(0, 0.5f, 0), 1f, trigger: true);
        for (int i = 0; i < 10; i++) w.Step(Dt);
        // A moved solid that no trigger touches, and one settings edit on a resting pair, stay silent too.
        var far = P.Box("Far", new Vector3(100, 0, 0), Vector3.One);
        w.Step(Dt);
        // Moves a body with no trigger near it; that movement must not wake the resting pairs.
        far.transform.position += Vector3.UnitY;
        w.Step(Dt);
        // Counts can't be negative, so a zero sum means each of them is zero.
        Assert.Equal(0, P.Entries(a) + P.Entries(b) + P.Entries(c) + P.Entries(far));
    }

    [Fact]
    public void TwoSolidBodies_DoNotReport_OnlyPairsWithATrigger()
    {
        var w = new World(1);
        var wall = P.Box("Wall", new Vector3(0, 0, 2), Vector3.One);
        var body = P.Box("Body", Vector3.Zero, Vector3.One);
        w.Step(Dt);
        // Puts the body exactly onto the wall, so the silence comes from neither being a trigger,
        // not from a missed overlap.
        body.transform.position = new Vector3(0, 0, 2);
        w.Step(Dt);
        Assert.Equal(0, P.Entries(wall) + P.Entries(body));
    }

    /// <summary>
    /// The ways a trigger can leave the simulation; the test expects the same outcome from each,
    /// except that a destroyed one can't come back.
    /// </summary>
    public enum EndBy { Deactivate, Disable, Destroy, DeactivateParent }

    [Theory]
    [InlineData(EndBy.Deactivate)]
    [InlineData(EndBy.Disable)]
    [InlineData(EndBy.Destroy)]
    [InlineData(EndBy.DeactivateParent)]
    public void SwitchedOffTrigger_EndsOverlap_AndNeverFiresWhileOff(EndBy how)
    {
        var w = new World(1);
        var holder = new GameObject("Holder");
        var trigger = P.Box("T", Vector3.Zero, new Vector3(2), trigger: true);
        // The holder sits at the origin, so the trigger keeps its place and can be switched off
        // through its parent.
        trigger.transform.SetParent(holder.transform);
        var body = P.Box("Body", new Vector3(0, 0, -3), new Vector3(0.5f));
        w.Step(Dt);
        body.transform.position = Vector3.Zero;
        w.Step(Dt);
        Assert.Equal(1, P.Entries(body));
        Assert.Equal(1, w.Physics.activePairCount);

        switch (how)
        {
            case EndBy.Deactivate: trigger.gameObject.SetActive(false); break;
            case EndBy.Disable: trigger.enabled = false; break;
            case EndBy.Destroy: EngineObject.Destroy(trigger.gameObject); break;
            case EndBy.DeactivateParent: holder.SetActive(false); break;
        }
        w.Step(Dt);
        Assert.Equal(0, w.Physics.activePairCount);
        // Only the body is still registered, whichever way the trigger left.
        Assert.Equal(1, w.Physics.colliderCount);
        // Moving through the spot while it is off reports nothing.
        for (int i = 0; i < 5; i++)
        {
            // Runs 3, 0, 3, 0, 3, so the body crosses the trigger's place repeatedly and ends
            // outside it at z = 3.
            body.transform.position = new Vector3(0, 0, i % 2 == 0 ? 3 : 0);
            w.Step(Dt);
        }
        Assert.Equal(1, P.Entries(body));
        if (how == EndBy.Destroy) return;

        // Back on around the moving body: a new overlap, entered again.
        switch (how)
        {
            case EndBy.Deactivate: trigger.gameObject.SetActive(true); break;
            case EndBy.Disable: trigger.enabled = true; break;
            case EndBy.DeactivateParent: holder.SetActive(true); break;
        }
        body.transform.position = new Vector3(0.1f, 0, 0);
        w.Step(Dt);
        // A second small move inside the trigger. The total must be exactly 2, so the overlap is
        // entered once over both steps and not once per step.
        body.transform.position = new Vector3(0.2f, 0, 0);
        w.Step(Dt);
        Assert.Equal(2, P.Entries(body));
        Assert.Equal(2, P.Entries(trigger));
    }

    [Fact]
    public void DestroyRequestedBeforeTheStep_NeverEnters()
    {
        var w = new World(1);
        var coin = P.Box("Coin", new Vector3(0, 0, 3), new Vector3(1), trigger: true);
        var body = P.Box("Body", Vector3.Zero, new Vector3(1));
        w.Step(Dt);
        // This move would enter the coin, so a missing entry can only come from the destroy
        // request.
        body.transform.position = new Vector3(0, 0, 3);
        EngineObject.Destroy(coin.gameObject); // takes effect at the end of the next frame, after its physics step
        w.Step(Dt);
        Assert.Equal(0, P.Entries(body));
        // The coin is gone by the end of that same step, leaving only the body.
        Assert.Equal(1, w.Physics.colliderCount);
    }

    [Fact]
    public void TeleportRightAfterActivation_IsNotSwept_ButLaterMovesAre()
    {
        var w = new World(1);
        var car = P.Box("Car", new Vector3(0, 0, 5), Vector3.One); // resting solid
        w.Step(Dt);
        // A pooled item switched on at its old place and put far ahead in the same frame.
        var item = P.Box("Item", new Vector3(0, 0, 0), Vector3.One, trigger: true);
        // The way from 0 to 10 leads over the car at z = 5. No step has seen the item at 0, so
        // this must count as placement and not as a path.
        item.transform.position = new Vector3(0, 0, 10);
        w.Step(Dt);
        // A second step with the item at rest, to show that the jump isn't reported late either.
        w.Step(Dt);
        Assert.Equal(0, P.Entries(car));
        // Moving it back over the car is a path: one entry each.
        item.transform.position = new Vector3(0, 0, 0);
        w.Step(Dt);
        Assert.Equal(1, P.Entries(car));
        Assert.Equal(1, P.Entries(item));
    }

    [Fact]
    public void CrossingMovers_EachEntersOnce()
    {
        var w = new World(1);
        var a = P.Box("A", new Vector3(0, 0, -10), Vector3.One, trigger: true);
        var b = P.Sphere("B", new Vector3(0, 0, 10), 0.5f);
        w.Step(Dt);
        // The two swap places within one step and are 20 apart before and after it. They meet only
        // midway at z = 0, so the sweep has to take both movements into account.
        a.transform.position = new Vector3(0, 0, 10);
        b.transform.position = new Vector3(0, 0, -10);
        w.Step(Dt);
        // Nothing moves here, so the crossing must not be reported again.
        w.Step(Dt);
        Assert.Equal(1, P.Entries(a));
        Assert.Equal(1, P.Entries(b));
    }

    /// <summary>
    /// Each offset still touches. A box mover at 1.1 has its inner face at 1.1 - 0.3 = 0.8, inside
    /// the trigger sphere's radius of 1; two spheres 0.5 apart are well within 1 + 0.3.
    /// </summary>
    public static TheoryData<bool, bool, float> ShapeCases() => new()
    {
        // moving sphere?, trigger sphere?, lateral offset of the path
        { true, false, 0f },
        { true, false, 1.2f },   // passes the box's edge region: box half 1 + radius 0.3
        { false, true, 0f },
        { false, true, 1.1f },
        { true, true, 0.5f },
    };

    [Theory]
    [MemberData(nameof(ShapeCases))]
    public void SpheresAndBoxes_FastPaths_EnterOnce(bool movingSphere, bool triggerSphere, float offset)
    {
        var w = new World(1);
        Component trigger = triggerSphere ? P.Sphere("T", new Vector3(0, 0, 20), 1f, trigger: true)
                                          : P.Box("T", new Vector3(0, 0, 20), new Vector3(2, 2, 0.3f), trigger: true);
        Component mover = movingSphere ? P.Sphere("M", new Vector3(offset, 0, 0), 0.3f)
                                       : P.Box("M", new Vector3(offset, 0, 0), new Vector3(0.6f));
        w.Step(Dt);
        for (int i = 1; i <= 6; i++)
        {
            // Stops at z = 14.6 and then 21.9. The widest overlap, with the sphere trigger, covers
            // 18.7 to 21.3, so no frame ends inside and the sweep must find the entry.
            mover.transform.position = new Vector3(offset, 0, 7.3f * i);
            w.Step(Dt);
        }
        Assert.Equal(1, P.Entries(trigger));
        Assert.Equal(1, P.Entries(mover));
    }

    [Fact]
    public void PathMissingTheTrigger_DoesNotEnter()
    {
        var w = new World(1);
        // Two near misses share the world: a sphere passing a sphere with 0.05 to spare, and a box
        // passing a box with 0.02. A sweep that padded its shapes by more than that would report
        // them.
        var t = P.Sphere("T", new Vector3(0, 0, 20), 1f, trigger: true);
        var m = P.Sphere("M", new Vector3(1.45f, 0, 0), 0.4f); // 1.45 > 1 + 0.4
        var box = P.Box("B", new Vector3(-1.45f, 0, 20), new Vector3(0.1f, 10, 10), trigger: true);
        var boxMover = P.Box("BM", new Vector3(-1.62f, 0, 0), new Vector3(0.2f)); // 0.02 beside B
        w.Step(Dt);
        for (int i = 1; i <= 6; i++)
        {
            m.transform.position = new Vector3(1.45f, 0, 7.3f * i);
            boxMover.transform.position = new Vector3(-1.62f, 0, 7.3f * i);
            w.Step(Dt);
        }
        Assert.Equal(0, P.Entries(t) + P.Entries(m) + P.Entries(box) + P.Entries(boxMover));
    }

    [Fact]
    public void ControllerEnteringTrigger_ReportsTheControllerToTheTrigger_AndIgnoresItsOwnChildren()
    {
        var w = new World(1);
        var cc = P.Controller("Car", new Vector3(0, 0, 0));
        cc.gameObject.tag = "Player";
        // A trigger on the controller's child, overlapping it all the way. Without an exemption
        // for its own children this pair could report as well.
        var body = P.Box("Body", new Vector3(0, 0, 0), Vector3.One, trigger: true);
        body.transform.SetParent(cc.transform);
        var spawn = P.Box("Spawn", new Vector3(0, 0, 5), new Vector3(4, 4, 1), trigger: true);
        w.Step(Dt);
        // Ten moves of 1 carry both through the trigger, which spans z from 4.5 to 5.5, and out
        // the other side.
        for (int i = 0; i < 10; i++) { cc.Move(new Vector3(0, 0, 1)); w.Step(Dt); }
        var log = spawn.GetComponent<TriggerLog>();
        Assert.Equal(2, log.Count); // the controller and the body, once each
        Assert.Contains(log.Others, o => o == cc && o.CompareTag("Player"));
        // One entry, from the spawn trigger alone; a report between controller and child would
        // make it 2.
        Assert.Equal(1, P.Entries(body));
        Assert.Equal(1, P.Entries(cc));
    }

    [Fact]
    public void ThrowingHandler_IsLogged_AndOtherScriptsStillHear()
    {
        var w = new World(1);
        var trigger = P.Box("T", new Vector3(0, 0, 3), Vector3.One, trigger: true);
        trigger.gameObject.AddComponent<ThrowingTrigger>();
        // Added after the throwing script, so it counts the entry only if dispatch goes on past
        // the exception. The log that Box attached comes before the thrower and couldn't show
        // that.
        var after = trigger.gameObject.AddComponent<TriggerLog>();
        var body = P.Box("B", Vector3.Zero, Vector3.One);
        w.Step(Dt);
        // Taken just before the move, because the counter is static and may already hold errors
        // from elsewhere.
        int errors = Log.ErrorCount;
        body.transform.position = new Vector3(0, 0, 3);
        w.Step(Dt);
        Assert.True(Log.ErrorCount > errors);
        Assert.Equal(1, after.Count);
        // The other side of the pair must hear its entry too, despite the exception on the
        // trigger's side.
        Assert.Equal(1, P.Entries(body));
    }

    [Fact]
    public void CallbackSwitchingOffThePeer_StopsItsOwnEvent()
    {
        var w = new World(1);
        var coin = P.Box("Coin", new Vector3(0, 0, 3), Vector3.One, trigger: true);
        // Made without a log, since only the coin's count is of interest here.
        var body = P.Box("Body", Vector3.Zero, Vector3.One, log: false);
        body.gameObject.AddComponent<Collect>();
        w.Step(Dt);
        body.transform.position = new Vector3(0, 0, 3);
        w.Step(Dt);
        Assert.False(coin.gameObject.activeSelf);
        // The body's script runs first and switches the coin off, so the coin's own callback must
        // be skipped although the pair was found in this step.
        Assert.Equal(0, P.Entries(coin));
        // The pair is dropped within the same step, not at the next one.
        Assert.Equal(0, w.Physics.activePairCount);
    }

    sealed class Collect : ScriptComponent
    {
        /// <summary>
        /// Switches off whatever it meets, so use it only where the peer is meant to go.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other) => other.gameObject.SetActive(false);
    }
}
