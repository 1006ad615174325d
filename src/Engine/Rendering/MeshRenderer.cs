namespace NitroLane.Engine;

/// <summary>
/// Draws a mesh with a material at its object's transform. The mesh is <see cref="sharedMesh"/> when set
/// in code, else the built-in primitive named by <see cref="mesh"/> ("cube", "sphere", "cylinder", "cone",
/// "plane", "quad", "wheel").
/// </summary>
public class MeshRenderer : Behaviour
{
    public string mesh = "cube";
    /// <summary>A procedural mesh; wins over <see cref="mesh"/>. Shared between copies.</summary>
    public Mesh? sharedMesh;
    public Material material = new();
    /// <summary>Kept for the data; the renderer draws no shadows.</summary>
    public bool castShadows;

    internal int m_RegistryIndex = -1;
    // Place in the registry's list of live renderers (active, enabled, not a prototype), or -1.
    internal int m_ActiveIndex = -1;

    // The built-in primitive last found for the name (the renderer asks every frame; the table is locked).
    string? m_PrimitiveName;
    Mesh? m_Primitive;

    /// <summary>The mesh that is drawn, or none when the name is unknown.</summary>
    public Mesh? ResolvedMesh
    {
        get
        {
            if (sharedMesh != null) return sharedMesh;
            // A new name is a new string; the same string always names the same primitive.
            if (!ReferenceEquals(mesh, m_PrimitiveName))
            {
                m_Primitive = MeshBuilder.Shared(mesh);
                m_PrimitiveName = mesh;
            }
            return m_Primitive;
        }
    }

    public Material sharedMaterial { get => material; set => material = value; }

    internal override void OnAttached()
    {
        m_GameObject.World.Renderables.Add(this);
        Refresh();
    }

    internal override void OnActiveChanged(bool active) => Refresh();
    internal override void OnEnabledChanged() => Refresh();

    internal override void OnFinalDestroy()
    {
        var reg = m_GameObject.World.Renderables;
        reg.Remove(this);
        reg.SetLive(this, false);
    }

    void Refresh()
    {
        var go = m_GameObject;
        if (go == null) return;
        go.World.Renderables.SetLive(this, m_Enabled && !m_Destroyed && go.m_ActiveInHierarchy && !go.m_IsPrototype);
    }
}
