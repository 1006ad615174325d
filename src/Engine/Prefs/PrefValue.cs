namespace NitroLane.Engine;

public enum PrefKind { Int, Float, String }

/// <summary>One stored setting; a key holds one kind at a time, the last one set.</summary>
public readonly struct PrefValue : IEquatable<PrefValue>
{
    public readonly PrefKind Kind;
    public readonly int Int;
    public readonly float Float;
    /// <summary>The text of a string setting (never none: <see cref="Of(string)"/> keeps none as ""); none for the other kinds.</summary>
    public readonly string? String;

    PrefValue(PrefKind kind, int i, float f, string? s)
    {
        Kind = kind;
        Int = i;
        Float = f;
        String = s;
    }

    public static PrefValue Of(int v) => new(PrefKind.Int, v, 0, null);
    public static PrefValue Of(float v) => new(PrefKind.Float, 0, v, null);
    public static PrefValue Of(string? v) => new(PrefKind.String, 0, 0, v ?? "");

    public bool Equals(PrefValue o) => Kind == o.Kind && Int == o.Int && Float.Equals(o.Float) && String == o.String;
    public override bool Equals(object? obj) => obj is PrefValue o && Equals(o);
    public override int GetHashCode() => HashCode.Combine(Kind, Int, Float, String);
    public override string ToString() => Kind switch { PrefKind.Int => Int.ToString(), PrefKind.Float => Float.ToString("R"), _ => String! };
}
