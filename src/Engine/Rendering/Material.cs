namespace NitroLane.Engine;

/// <summary>How a surface looks: a colour, an optional texture, a glow and the shading style.</summary>
[Settings]
public sealed class Material
{
    // Written through the properties so the renderer hears of every change (templates and copies write the
    // fields of new materials, which no renderer has seen yet).
    [SerializeField] Color m_Color = Color.white;
    [SerializeField] Texture2D? m_MainTexture;
    [SerializeField] Color m_Emission = Color.black;
    [SerializeField] bool m_FlatShaded = true;
    [SerializeField] bool m_Unlit;

    public Color color { get => m_Color; set { m_Color = value; NoteEdit(); } }

    /// <summary>Multiplied with the colour using the mesh's uv; none for a plain colour.</summary>
    public Texture2D? mainTexture { get => m_MainTexture; set { m_MainTexture = value; NoteEdit(); } }

    /// <summary>Light the surface gives off by itself, added after lighting (not fogged away entirely).</summary>
    public Color emission { get => m_Emission; set { m_Emission = value; NoteEdit(); } }

    /// <summary>One normal per face (the low-poly look); off uses the mesh's smooth normals.</summary>
    public bool flatShaded { get => m_FlatShaded; set { m_FlatShaded = value; NoteEdit(); } }

    /// <summary>Unlit surfaces ignore the light and show their colour as it is.</summary>
    public bool unlit { get => m_Unlit; set { m_Unlit = value; NoteEdit(); } }

    public Material() { }

    public Material(Color color) => m_Color = color;

    /// <summary>The value key the renderer batches by: equal keys draw in one call.</summary>
    internal (Color, Texture2D?, Color, bool, bool) Key => (m_Color, m_MainTexture, m_Emission, m_FlatShaded, m_Unlit);

    static int s_Edits;

    /// <summary>Bumped by every change of any material: while it stands still, no material needs a look.</summary>
    internal static int Edits => Volatile.Read(ref s_Edits);

    static void NoteEdit() => Interlocked.Increment(ref s_Edits);
}
