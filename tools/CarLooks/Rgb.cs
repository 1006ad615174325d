/*
 * Holds a colour as three float channels, where 0 to 1 spans a byte; scaled and mixed results stay
 * unclamped until Hex rounds and clamps them.
 */
using System.Globalization;

namespace NitroLane.Tools.CarLooks;

/// <summary>A colour written as "#RRGGBB".</summary>
public readonly record struct Rgb(float R, float G, float B)
{
    /// <summary>
    /// Expects the digits without "#": "FF8000" gives 1, 128/255 and 0.
    /// </summary>
    public static Rgb Hex6(string hex) => new(
        int.Parse(hex.AsSpan(0, 2), NumberStyles.HexNumber) / 255f,
        int.Parse(hex.AsSpan(2, 2), NumberStyles.HexNumber) / 255f,
        int.Parse(hex.AsSpan(4, 2), NumberStyles.HexNumber) / 255f);

    static int B8(float v) => Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public string Hex => $"#{B8(R):X2}{B8(G):X2}{B8(B):X2}";

    public Rgb Scale(float k) => new(R * k, G * k, B * k);

    public Rgb Mix(Rgb o, float t) => new(R + (o.R - R) * t, G + (o.G - G) * t, B + (o.B - B) * t);
}
