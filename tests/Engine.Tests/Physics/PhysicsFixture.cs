/*
 * Builds collider objects for the physics tests and counts the trigger entries they receive. The
 * factory methods in P create a game object, set its position before adding the collider, and
 * attach a TriggerLog, which Entries reads back after the test has stepped its world. They take no
 * world as an argument, so the tests construct a World before calling them. ThrowingTrigger is
 * added separately where a failing callback is wanted.
 */
using System.Numerics;

namespace NitroLane.Engine.Tests.Physics;

/// <summary>Counts trigger entries on its object, keeping who entered (no allocation after the first few).</summary>
public sealed class TriggerLog : ScriptComponent
{
    public int Count;
    /// <summary>
    /// Stops filling at its starting capacity, so after many entries Count can be larger than
    /// Others.Count. Check totals against Count and identities against Others.
    /// </summary>
    public readonly List<Collider> Others = new(16);

    protected internal override void OnTriggerEnter(Collider other)
    {
        Count++;
        if (Others.Count < Others.Capacity) Others.Add(other);
    }
}

public sealed class ThrowingTrigger : ScriptComponent
{
    protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
}

static class P
{
    public const float Dt = 1f / 60f;

    public static BoxCollider Box(string name, Vector3 pos, Vector3 size, bool trigger = false, bool log = true)
    {
        var go = new GameObject(name);
        go.transform.position = pos;
        var b = go.AddComponent<BoxCollider>();
        b.size = size;
        b.isTrigger = trigger;
        // Without a log the object has nothing for Entries to read, so pass false only where the
        // count isn't needed.
        if (log) go.AddComponent<TriggerLog>();
        return b;
    }

    public static SphereCollider Sphere(string name, Vector3 pos, float radius, bool trigger = false)
    {
        var go = new GameObject(name);
        go.transform.position = pos;
        var s = go.AddComponent<SphereCollider>();
        s.radius = radius;
        s.isTrigger = trigger;
        go.AddComponent<TriggerLog>();
        return s;
    }

    public static CharacterController Controller(string name, Vector3 pos, float radius = 0.5f, float height = 1f)
    {
        var go = new GameObject(name);
        go.transform.position = pos;
        var cc = go.AddComponent<CharacterController>();
        cc.radius = radius;
        cc.height = height;
        go.AddComponent<TriggerLog>();
        return cc;
    }

    /// <summary>
    /// The log belongs to the object, so two colliders on one object share a single count.
    /// </summary>
    public static int Entries(Component c) => c.GetComponent<TriggerLog>().Count;
}
