/*
 * Holds a colour as four floats and converts it to and from bytes and hex text. Arithmetic works
 * on the raw floats, so channels may leave 0..1; the byte properties clamp them, and ToHtml writes
 * through those. Channel bytes read by TryParseHtml therefore survive a round trip, while other
 * values are rounded to steps of 1/255.
 */
using System.Globalization;

namespace NitroLane.Engine;

/// <summary>A colour with float channels in 0..1.</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r; this.g = g; this.b = b; this.a = a;
    }

    public static Color white => new(1, 1, 1, 1);
    public static Color black => new(0, 0, 0, 1);
    public static Color red => new(1, 0, 0, 1);
    public static Color green => new(0, 1, 0, 1);
    public static Color blue => new(0, 0, 1, 1);
    public static Color yellow => new(1, 0.92f, 0.016f, 1);
    public static Color grey => new(0.5f, 0.5f, 0.5f, 1);
    public static Color gray => grey;
    public static Color clear => new(0, 0, 0, 0);

    public static Color Lerp(Color x, Color y, float t)
    {
        // Clamping t keeps the result between x and y: t = 1.5 gives y.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Alpha is scaled too, so k = 0.5 also halves the opacity.
    /// </summary>
    public static Color operator *(Color x, float k) => new(x.r * k, x.g * k, x.b * k, x.a * k);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    public bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);

    /// <summary>
    /// Rounds before clamping: 0.5 gives 127.5, which rounds to the even 128, and 1.2 gives 306,
    /// held at 255.
    /// </summary>
    public byte R8 => (byte)Math.Clamp((int)MathF.Round(r * 255f), 0, 255);
    public byte G8 => (byte)Math.Clamp((int)MathF.Round(g * 255f), 0, 255);
    public byte B8 => (byte)Math.Clamp((int)MathF.Round(b * 255f), 0, 255);
    public byte A8 => (byte)Math.Clamp((int)MathF.Round(a * 255f), 0, 255);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHtml(string s, out Color c)
    {
        // A failed parse leaves c white.
        c = white;
        if (string.IsNullOrEmpty(s) || s[0] != '#' || (s.Length != 7 && s.Length != 9)) return false;
        if (!uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits carry no alpha, so they move up a byte and gain FF: FF8000 becomes FF8000FF,
        // opaque.
        if (s.Length == 7) v = (v << 8) | 0xFF;
        c = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public string ToHtml() => $"#{R8:X2}{G8:X2}{B8:X2}{A8:X2}";

    public override string ToString() => ToHtml();
}
