namespace NitroLane.Engine;

/// <summary>How a surface looks: a colour, an optional texture, a glow and the shading style.</summary>
[Settings]
public sealed class Material
{
    public Color color = Color.white;
    /// <summary>Multiplied with the colour using the mesh's uv; none for a plain colour.</summary>
    public Texture2D? mainTexture;
    /// <summary>Light the surface gives off by itself, added after lighting (not fogged away entirely).</summary>
    public Color emission = Color.black;
    /// <summary>One normal per face (the low-poly look); off uses the mesh's smooth normals.</summary>
    public bool flatShaded = true;
    /// <summary>Unlit surfaces ignore the light and show their colour as it is.</summary>
    public bool unlit;

    public Material() { }

    public Material(Color color) => this.color = color;

    /// <summary>The value key the renderer batches by: equal keys draw in one call.</summary>
    internal (Color, Texture2D?, Color, bool, bool) Key => (color, mainTexture, emission, flatShaded, unlit);
}
