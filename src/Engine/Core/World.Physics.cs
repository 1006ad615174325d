namespace NitroLane.Engine;

public sealed partial class World
{
    /// <summary>Colliders, trigger detection, character controllers and rays of this world.</summary>
    public PhysicsWorld Physics { get; private set; }

    partial void InitPhysics() => Physics = new PhysicsWorld(this);

    partial void StepPhysics(float dt) => Physics.Step();

    partial void OnDestroyedPhysics(Component c)
    {
        if (c is Collider col) col.m_Physics?.Unregister(col);
    }
}
