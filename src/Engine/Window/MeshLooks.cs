using System.Numerics;
using RL = Raylib_cs;

namespace NitroLane.Engine.Window;

/// <summary>
/// The material looks the mesh renderers of one world were drawn with, numbered, with what a draw sets
/// from each, kept between frames so a steady frame reads no material. A live renderer's entry keeps its
/// look's number with the table's epoch. The table is emptied (a new epoch) when a material anywhere
/// changed, when a renderer left the live list or took another material, and for another world: then
/// every look left belongs to a live renderer, so none keeps a texture of a scene gone.
/// Each frame numbers the looks it draws in the order the live list meets them (the draw order).
/// </summary>
internal sealed class MeshLooks
{
    internal struct Look
    {
        public (Color, Texture2D?, Color, bool, bool) Key;
        public RL.Color Color;
        public Texture2D? Texture;
        public Vector3 Emission;
        public bool SeeThrough;
        public int Flat, Unlit;
    }

    readonly Dictionary<(Color, Texture2D?, Color, bool, bool), int> m_Of = new(64);
    Look[] m_Looks = new Look[64];
    int m_Count;
    RenderRegistry? m_Registry;
    int m_SeenChanges, m_SeenMaterialEdits;

    // This frame's slot of each look (valid where the stamp is this frame's), and the look of each slot.
    int[] m_SlotOf = new int[64], m_Stamp = new int[64];
    int[] m_LookOfSlot = new int[64];
    int m_Frame;

    /// <summary>Looks are numbered within an epoch; 0 is never one.</summary>
    public int Epoch { get; private set; } = 1;
    /// <summary>Looks drawn this frame.</summary>
    public int SlotCount { get; private set; }

    /// <summary>Starts a frame of the world with this registry: empties the table if anything could have made a look stale.</summary>
    public void BeginFrame(RenderRegistry reg)
    {
        int edits = Material.Edits;
        if (!ReferenceEquals(reg, m_Registry) || reg.LookChanges != m_SeenChanges || edits != m_SeenMaterialEdits)
        {
            m_Registry = reg;
            m_SeenChanges = reg.LookChanges;
            m_SeenMaterialEdits = edits;
            Clear();
        }
        SlotCount = 0;
        if (++m_Frame == int.MaxValue)
        {
            Array.Clear(m_Stamp);
            m_Frame = 1;
        }
    }

    /// <summary>Lets go of every look (and the textures they name).</summary>
    public void Clear()
    {
        m_Of.Clear();
        Array.Clear(m_Looks, 0, m_Count);
        m_Count = 0;
        Epoch++;
    }

    /// <summary>The number of the material's look as it is now, adding it when new.</summary>
    public int Find(Material m)
    {
        var key = m.Key;
        if (m_Of.TryGetValue(key, out int look)) return look;
        look = m_Count++;
        if (look == m_Looks.Length)
        {
            Array.Resize(ref m_Looks, look * 2);
            Array.Resize(ref m_SlotOf, look * 2);
            Array.Resize(ref m_Stamp, look * 2);
        }
        var c = m.color;
        m_Looks[look] = new Look
        {
            Key = key,
            Color = SceneRenderer.ToRl(c),
            Texture = m.mainTexture,
            Emission = new Vector3(m.emission.r, m.emission.g, m.emission.b),
            SeeThrough = c.a < 0.999f,
            Flat = m.flatShaded ? 1 : 0,
            Unlit = m.unlit ? 1 : 0,
        };
        m_Of[key] = look;
        return look;
    }

    public bool SeeThrough(int look) => m_Looks[look].SeeThrough;

    /// <summary>This frame's slot of a look: slots are numbered in the order looks are first asked for.</summary>
    public int SlotOf(int look)
    {
        if (m_Stamp[look] == m_Frame) return m_SlotOf[look];
        int slot = SlotCount++;
        if (slot == m_LookOfSlot.Length) Array.Resize(ref m_LookOfSlot, slot * 2);
        m_Stamp[look] = m_Frame;
        m_SlotOf[look] = slot;
        m_LookOfSlot[slot] = look;
        return slot;
    }

    public ref readonly Look OfSlot(int slot) => ref m_Looks[m_LookOfSlot[slot]];
}
