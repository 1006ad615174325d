using System.Numerics;

namespace NitroLane.Engine;

/// <summary>
/// Base of the collision shapes. Solid colliders block character controllers and rays; triggers report entries.
/// A collider takes part in physics while it is enabled and its object is active in the hierarchy.
/// </summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;

    // ---- runtime state (not settings) ----
    internal PhysicsWorld? m_Physics;  // set while registered
    internal Transform m_Transform = null!; // the object's transform, cached by Sync when registered
    internal int m_RegIndex = -1;
    internal int m_Id;                 // unique per world, kept across re-registration
    internal int m_BroadIndex = -1;
    internal bool m_BroadBig;

    internal WorldShape m_Shape;       // current placement, refreshed when the transform or settings change

    // What the step scans every collider for (versions, serials, whether it has a step pose) is kept by the
    // physics world in a dense array beside its registry, not here.
    internal WorldShape m_StepShape;   // placement at the last physics step
    internal Vector3 m_PrevCenter;     // centre at the step before, the start of this step's sweep
    internal int m_MoverStamp;         // step number in which this collider moved

    /// <summary>The world-space bounding box of the collider.</summary>
    public Bounds bounds
    {
        get
        {
            if (m_GameObject == null) return default;
            ComputeShape(m_GameObject.transform, out var s);
            return Bounds.FromMinMax(s.Min, s.Max);
        }
    }

    /// <summary>The world placement of this collider for the given transform.</summary>
    internal abstract void ComputeShape(Transform t, out WorldShape shape);

    /// <summary>True (and remembers the new values) when the shape settings changed since the last call.</summary>
    internal abstract bool TakeSettingsChange();

    internal override void OnActiveChanged(bool active) => Refresh();

    internal override void OnEnabledChanged() => Refresh();

    internal override void OnFinalDestroy() => m_Physics?.Unregister(this);

    void Refresh()
    {
        var go = m_GameObject;
        bool live = go != null && m_Enabled && !m_Destroyed && go.m_ActiveInHierarchy && !go.m_IsPrototype;
        if (live && m_Physics == null) m_GameObject.World.Physics?.Register(this);
        else if (!live) m_Physics?.Unregister(this);
    }

    /// <summary>Places the shape anew from the transform and settings; returns the transform version it read.</summary>
    internal int Sync()
    {
        var t = m_Transform = m_GameObject.transform;
        TakeSettingsChange();
        ComputeShape(t, out m_Shape);
        return t.m_Version;
    }

    internal static Vector3 AbsScale(Transform t) => Vector3.Abs(t.lossyScale);
}
