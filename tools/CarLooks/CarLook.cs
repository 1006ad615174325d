using System.Numerics;

namespace NitroLane.Tools.CarLooks;

public enum Exhaust { Single, Twin, Tank }

/// <summary>The look of one car: its table's MeshName, paint, proportions and extras.</summary>
public sealed record CarLook(string Mesh, Rgb Body, Rgb Accent, float Length, float Width, float BodyHeight, float CabinLength,
    float CabinZ, float CabinHeight, float WheelD, Exhaust Exhaust, string Extra = "")
{
    public bool Has(string extra) => Extra.Contains(extra);

    /// <summary>Height of the lights above the ground.</summary>
    public float LightY => 0.3f + BodyHeight * 0.6f;
}

/// <summary>One primitive of a body: a built-in mesh ("cube", "sphere", "wheel", ...) placed, turned (Euler degrees) and coloured.</summary>
public readonly record struct BodyPart(string Mesh, Vector3 Position, Vector3 Scale, Rgb Color, Vector3 Rotation);

/// <summary>A lamp: a glowing cube of its own object, so the run can find it by name.</summary>
public readonly record struct LampPart(string Name, Vector3 Position, Vector3 Size, Rgb Color)
{
    /// <summary>Lamps glow in their own colour.</summary>
    public Rgb Emission => Color.Scale(0.9f);
}
