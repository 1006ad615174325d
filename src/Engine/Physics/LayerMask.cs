using System.Numerics;

namespace NitroLane.Engine;

/// <summary>Layer names and masks. Layer numbers are 0..31; unnamed layers have the name "".</summary>
public struct LayerMask
{
    static readonly string[] s_Names = CreateNames();

    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask m) => m.value;

    public static implicit operator LayerMask(int v) => new(v);

    static string[] CreateNames()
    {
        var n = new string[32];
        Array.Fill(n, "");
        n[0] = "Default";
        n[1] = "TransparentFX";
        n[2] = "Ignore Raycast";
        n[4] = "Water";
        n[5] = "UI";
        return n;
    }

    /// <summary>Names a project layer (8..31 by convention), e.g. at start-up from settings.</summary>
    public static void SetLayerName(int layer, string name)
    {
        if (layer < 0 || layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "layers are 0..31");
        lock (s_Names) s_Names[layer] = name ?? "";
    }

    /// <summary>The layer number of a name, or −1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        lock (s_Names)
            for (int i = 0; i < 32; i++)
                if (s_Names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer)
    {
        if (layer < 0 || layer > 31) return "";
        lock (s_Names) return s_Names[layer];
    }

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        if (names == null) return 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}
