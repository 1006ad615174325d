using System.Numerics;

namespace NitroLane.Engine;

/// <summary>The one seeded random source of all game draws.</summary>
public sealed class GameRandom
{
    System.Random m_Rng;

    public GameRandom(int seed) => m_Rng = new System.Random(seed);

    public void Reseed(int seed) => m_Rng = new System.Random(seed);

    /// <summary>Integer in [min, max); max itself is never drawn. Returns min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : m_Rng.Next(min, max);

    /// <summary>Float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        if (max <= min) return min;
        // 2^24 + 1 evenly spaced values so both ends can be drawn.
        int k = m_Rng.Next(0, (1 << 24) + 1);
        return min + (max - min) * (k / (float)(1 << 24));
    }

    public float Value => Range(0f, 1f);
}
