using System.Globalization;

namespace NitroLane;

/// <summary>
/// The HUD's read-outs (coins, speed, time left, distance, counts), written into their text's own buffer
/// exactly as the number's own formatting writes them, so a value that changes every frame builds no string.
/// </summary>
internal static class HudNumbers
{
    /// <summary>The most characters a read-out writes; each HUD text keeps room for that many.</summary>
    public const int MaxChars = 32;

    /// <summary>A whole number, as <c>value.ToString()</c> writes it.</summary>
    public static void Show(Text text, int value)
    {
        Span<char> chars = stackalloc char[MaxChars];
        if (value.TryFormat(chars, out int n)) text.SetText(chars[..n]);
        else text.text = value.ToString();
    }

    /// <summary>
    /// <paramref name="key"/> in units of 10^-<paramref name="decimals"/> after a prefix, as
    /// <c>prefix + (key / 10^decimals).ToString("f" + decimals)</c> writes it: the double nearest such a
    /// fraction always rounds back to it, so the digits are the key's own, written without the floating formatter.
    /// </summary>
    public static void Show(Text text, string prefix, int key, int decimals)
    {
        Span<char> chars = stackalloc char[MaxChars];
        if (prefix.Length < MaxChars && TryFormatFixed(chars[prefix.Length..], key, decimals, out int n))
        {
            prefix.AsSpan().CopyTo(chars);
            text.SetText(chars[..(prefix.Length + n)]);
        }
        else text.text = prefix + (key / Math.Pow(10, decimals)).ToString("f" + decimals);
    }

    /// <summary>The fixed format's text of key / 10^decimals in the current culture (its sign and decimal separator).</summary>
    internal static bool TryFormatFixed(Span<char> into, int key, int decimals, out int written)
    {
        written = 0;
        if (decimals < 0 || decimals > 9) return false;
        var nfi = NumberFormatInfo.CurrentInfo;
        long k = key;
        int n = 0;
        if (k < 0)
        {
            var sign = nfi.NegativeSign;
            if (sign.Length > into.Length) return false;
            sign.AsSpan().CopyTo(into);
            n = sign.Length;
            k = -k;
        }
        long pow = 1;
        for (int i = 0; i < decimals; i++) pow *= 10;
        long whole = k / pow, frac = k % pow;
        int digits = 1;
        for (long w = whole; w >= 10; w /= 10) digits++;
        var sep = decimals > 0 ? nfi.NumberDecimalSeparator : "";
        if (n + digits + sep.Length + decimals > into.Length) return false;
        for (int i = digits - 1; i >= 0; i--, whole /= 10) into[n + i] = (char)('0' + whole % 10);
        n += digits;
        sep.AsSpan().CopyTo(into[n..]);
        n += sep.Length;
        for (int i = decimals - 1; i >= 0; i--, frac /= 10) into[n + i] = (char)('0' + frac % 10);
        written = n + decimals;
        return true;
    }

    /// <summary>Room for any read-out in each text, made while the HUD loads.</summary>
    public static void Reserve(params Text[] texts)
    {
        foreach (var t in texts) t?.ReserveText(MaxChars);
    }
}
