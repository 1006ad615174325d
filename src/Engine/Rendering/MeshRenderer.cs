namespace NitroLane.Engine;

/// <summary>
/// Draws a mesh with a material at its object's transform. The mesh is <see cref="sharedMesh"/> when set
/// in code, else the built-in primitive named by <see cref="mesh"/> ("cube", "sphere", "cylinder", "cone",
/// "plane", "quad", "wheel").
/// </summary>
public class MeshRenderer : Behaviour
{
    // Written through the properties so the window's renderer hears of a change instead of reading every
    // live renderer each frame (templates and copies write the fields before the renderer goes live).
    [SerializeField] string m_Mesh = "cube";
    [SerializeField] Mesh? m_SharedMesh;
    [SerializeField] Material m_Material = new();
    /// <summary>Kept for the data; the renderer draws no shadows.</summary>
    public bool castShadows;

    public string mesh { get => m_Mesh; set { m_Mesh = value; NoteChange(false); } }

    /// <summary>A procedural mesh; wins over <see cref="mesh"/>. Shared between copies.</summary>
    public Mesh? sharedMesh { get => m_SharedMesh; set { m_SharedMesh = value; NoteChange(false); } }

    public Material material { get => m_Material; set { m_Material = value; NoteChange(true); } }

    internal int m_RegistryIndex = -1;
    // Place in the registry's list of live renderers (active, enabled, not a prototype), or -1, and that
    // registry while it is live.
    internal int m_ActiveIndex = -1;
    internal RenderRegistry? m_LiveIn;
    // The next live renderer on the same transform: a move marks all of their entries.
    internal MeshRenderer? m_NextOnTransform;

    // The built-in primitive last found for the name (the renderer asks every frame; the table is locked).
    string? m_PrimitiveName;
    Mesh? m_Primitive;

    /// <summary>The mesh that is drawn, or none when the name is unknown.</summary>
    public Mesh? ResolvedMesh
    {
        get
        {
            if (m_SharedMesh != null) return m_SharedMesh;
            // A new name is a new string; the same string always names the same primitive.
            if (!ReferenceEquals(m_Mesh, m_PrimitiveName))
            {
                m_Primitive = MeshBuilder.Shared(m_Mesh);
                m_PrimitiveName = m_Mesh;
            }
            return m_Primitive;
        }
    }

    public Material sharedMaterial { get => material; set => material = value; }

    void NoteChange(bool material)
    {
        var reg = m_LiveIn;
        if (reg != null && m_ActiveIndex >= 0) reg.NoteChanged(m_ActiveIndex, material);
    }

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
