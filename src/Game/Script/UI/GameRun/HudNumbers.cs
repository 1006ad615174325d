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

    /// <summary>A number in a fixed format after a prefix, as <c>prefix + value.ToString(format)</c> writes it.</summary>
    public static void Show(Text text, string prefix, double value, string format)
    {
        Span<char> chars = stackalloc char[MaxChars];
        if (prefix.Length < MaxChars && value.TryFormat(chars[prefix.Length..], out int n, format))
        {
            prefix.AsSpan().CopyTo(chars);
            text.SetText(chars[..(prefix.Length + n)]);
        }
        else text.text = prefix + value.ToString(format);
    }

    /// <summary>Room for any read-out in each text, made while the HUD loads.</summary>
    public static void Reserve(params Text[] texts)
    {
        foreach (var t in texts) t?.ReserveText(MaxChars);
    }
}
