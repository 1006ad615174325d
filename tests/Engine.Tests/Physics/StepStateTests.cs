/*
 * Checks that a physics step notices colliders changed in indirect ways. The main test builds one
 * scene, lets it rest for a few steps, applies the change named by its case, then usually drives
 * the body along z through the trigger and compares the entry counts on both sides. Two cases
 * return early because the change itself is what they check. A second test asks the same of ray
 * casts, without a step between the change and the cast.
 */
using System.Numerics;

namespace NitroLane.Engine.Tests.Physics;

/// <summary>
/// The step keeps what it scans of every collider (the transform version it placed the shape from, whether it
/// moved, whether it is a character) beside its registry. Each case changes a collider in a way that kept
/// state could miss, then drives it into (or past) a resting trigger.
/// </summary>
public class StepStateTests
{
    const float Dt = P.Dt;

    /// <summary>
    /// Each value selects a branch of the switch in the test and needs a row in Cases, or it is
    /// never run.
    /// </summary>
    public enum Change
    {
        MovedByParent,
        MovedByGrandparentAfterParentWrite,
        MovedAfterAnotherLeftTheRegistry,
        MovedAfterAnotherWasDestroyed,
        MovedAfterItsSecondColliderWasDisabled,
        MovedAfterBeingSwitchedOffAndOn,
        TriggerGrownOverIt,
        TriggerShrunkAwayBeforeItComes,
        ControllerAddedThenMoved,
        PeerDisabledByACallbackThenMoved,
        MovedOnTheFrameItWasPlacedFromAPool,
    }

    /// <summary>
    /// The number is the count of entries expected on the body and, where the body is driven, on
    /// the trigger too.
    /// </summary>
    public static TheoryData<Change, int> Cases() => new()
    {
        { Change.MovedByParent, 1 },
        { Change.MovedByGrandparentAfterParentWrite, 1 },
        { Change.MovedAfterAnotherLeftTheRegistry, 1 },
        { Change.MovedAfterAnotherWasDestroyed, 1 },
        { Change.MovedAfterItsSecondColliderWasDisabled, 1 },
        { Change.MovedAfterBeingSwitchedOffAndOn, 1 },
        { Change.TriggerGrownOverIt, 1 },
        { Change.TriggerShrunkAwayBeforeItComes, 0 },
        { Change.ControllerAddedThenMoved, 1 },
        { Change.PeerDisabledByACallbackThenMoved, 1 },
        { Change.MovedOnTheFrameItWasPlacedFromAPool, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ChangedCollider_IsSeenByTheNextStep(Change change, int entries)
    {
        var w = new World(1);
        // Spans z from 4 to 6. The body is 0.5 deep, so in steps of 0.5 it first overlaps at z = 4
        // and is still inside at z = 6.
        var trigger = P.Box("Trigger", new Vector3(0, 0, 5), new Vector3(2), trigger: true);
        // Resting neighbours, so the registry's slots shift when one of them leaves.
        var others = new BoxCollider[4];
        for (int i = 0; i < others.Length; i++) others[i] = P.Box("Other" + i, new Vector3(20 + 3 * i, 0, 0), Vector3.One);
        var grand = new GameObject("Grand");
        var parent = new GameObject("Parent");
        parent.transform.SetParent(grand.transform);
        var body = P.Box("Body", Vector3.Zero, new Vector3(0.5f));
        Component mover = body;
        // Parent, grandparent and body are all at the origin here, so attaching the body doesn't
        // shift it.
        if (change is Change.MovedByParent or Change.MovedByGrandparentAfterParentWrite) body.transform.SetParent(parent.transform);
        if (change == Change.MovedAfterItsSecondColliderWasDisabled)
        {
            var second = body.gameObject.AddComponent<SphereCollider>();
            second.radius = 0.1f;
        }
        // Nothing moves in these steps, so whatever the step keeps about a collider is settled
        // before the change is made.
        for (int i = 0; i < 4; i++) w.Step(Dt);

        Transform moved = body.transform;
        switch (change)
        {
            case Change.MovedByParent:
                // Only the parent is written from here on; the body's world position changes
                // without a write to its own transform.
                moved = parent.transform;
                break;
            case Change.MovedByGrandparentAfterParentWrite:
                // The parent is left changed and unread, so the grandparent's move finds it marked already.
                parent.transform.localPosition = Vector3.Zero;
                moved = grand.transform;
                break;
            case Change.MovedAfterAnotherLeftTheRegistry:
                // Two different ways out of the registry, a disabled component and a deactivated
                // object, both for colliders made before the body.
                others[0].enabled = false;
                others[1].gameObject.SetActive(false);
                w.Step(Dt);
                break;
            case Change.MovedAfterAnotherWasDestroyed:
                EngineObject.Destroy(others[0].gameObject);
                // The destroy takes effect at the end of the first step, so the second is the
                // first to run without the object.
                w.Step(Dt);
                w.Step(Dt);
                break;
            case Change.MovedAfterItsSecondColliderWasDisabled:
                body.GetComponent<SphereCollider>().enabled = false;
                w.Step(Dt);
                break;
            case Change.MovedAfterBeingSwitchedOffAndOn:
                body.gameObject.SetActive(false);
                w.Step(Dt);
                body.gameObject.SetActive(true);
                // The first step after switching on only records the position. The second leaves
                // the body at rest before it is driven.
                w.Step(Dt);
                w.Step(Dt);
                break;
            case Change.TriggerGrownOverIt:
                // Now spans z from -1 to 11 and takes in the body at the origin. Neither transform
                // changes, so the entry can come only from the new size.
                trigger.size = new Vector3(12);
                w.Step(Dt);
                w.Step(Dt);
                Assert.Equal(entries, P.Entries(body));
                return;
            case Change.TriggerShrunkAwayBeforeItComes:
                // The small box ends up around y = 5, far above the body's path at y = 0, so the
                // drive must pass without an entry.
                trigger.size = new Vector3(0.1f);
                trigger.center = new Vector3(0, 5, 0);
                w.Step(Dt);
                break;
            case Change.ControllerAddedThenMoved:
            {
                // The controller takes over with the same extents as the box (0.25 each way). It
                // sits on the same object, so Entries(body) now counts what the controller meets.
                body.enabled = false;
                var cc = body.gameObject.AddComponent<CharacterController>();
                cc.radius = 0.25f;
                cc.height = 0.5f;
                cc.stepOffset = 0f;
                mover = cc;
                w.Step(Dt);
                break;
            }
            case Change.PeerDisabledByACallbackThenMoved:
            {
                // A coin ahead that the body takes: the body's script switches it off during the dispatch.
                var coin = P.Box("Coin", new Vector3(0, 0, 2), new Vector3(0.5f), trigger: true, log: false);
                body.gameObject.AddComponent<SwitchOff>();
                // Gives the new coin a step at rest, so that only the body moves in the next one.
                w.Step(Dt);
                body.transform.position = new Vector3(0, 0, 2);
                w.Step(Dt);
                w.Step(Dt);
                // Proves the callback ran. Without it the case would pass without a collider
                // leaving during dispatch.
                Assert.False(coin.gameObject.activeSelf);
                break;
            }
            case Change.MovedOnTheFrameItWasPlacedFromAPool:
                // Off, and on again at the trigger: its first step only records where it is.
                body.gameObject.SetActive(false);
                w.Step(Dt);
                body.gameObject.SetActive(true);
                body.transform.position = new Vector3(0, 0, 5);
                for (int i = 0; i < 4; i++) w.Step(Dt);
                Assert.Equal(entries, P.Entries(body));
                return;
        }

        // Twelve moves of 0.5 take the body from z = 0 to 6, or from 2 to 8 after the coin case.
        for (int i = 0; i < 12; i++)
        {
            // A controller travels through Move; the others have the position of the chosen
            // transform written, which may be an ancestor's.
            if (mover is CharacterController cc) cc.Move(new Vector3(0, 0, 0.5f));
            else moved.position += new Vector3(0, 0, 0.5f);
            w.Step(Dt);
        }
        // Guards the counts below: a body that never got this far would make an expected zero
        // meaningless.
        Assert.True(body.transform.position.Z > 5.5f, $"the body ended at {body.transform.position}");
        int seen = P.Entries(body);
        if (change == Change.PeerDisabledByACallbackThenMoved) seen -= 1; // the coin's own entry
        Assert.Equal(entries, seen);
        Assert.Equal(entries, P.Entries(trigger));
    }

    [Fact]
    public void Raycast_SeesAMoveOfTheParentMadeThisFrame_AndOneOfTwoCollidersOnAnObject()
    {
        var w = new World(1);
        var parent = new GameObject("Parent");
        var wall = P.Box("Wall", new Vector3(0, 0, 10), new Vector3(4, 4, 1), log: false);
        wall.transform.SetParent(parent.transform);
        // Has the same size and place as the wall, so the first cast may report either collider
        // and only its distance is checked.
        var extra = wall.gameObject.AddComponent<BoxCollider>();
        extra.size = new Vector3(4, 4, 1);
        w.Step(Dt);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.True(w.Physics.Raycast(ray, out var hit));
        Assert.Equal(9.5f, hit.distance, 3);

        // With the twin off, the hit must name the wall. The parent's move puts the wall at z = 6
        // and its near face at 5.5, and no step runs before the cast.
        extra.enabled = false;
        parent.transform.position = new Vector3(0, 0, -4);
        Assert.True(w.Physics.Raycast(ray, out hit));
        Assert.Equal(5.5f, hit.distance, 3);
        Assert.Same(wall, hit.collider);
    }

    sealed class SwitchOff : ScriptComponent
    {
        protected internal override void OnTriggerEnter(Collider other)
        {
            // Filtered by name, because the body goes on to enter the main trigger, which has to
            // stay on.
            if (other.name == "Coin") other.gameObject.SetActive(false);
        }
    }
}
