/*
 * Forwards to the random source of World.Current, looked up on each call, so the draws follow
 * whichever world is current at that moment.
 */
using System.Numerics;

namespace NitroLane.Engine;

/// <summary>Static access to the current world's random source.</summary>
public static class Random
{
    public static int Range(int min, int max) => World.Current.Random.Range(min, max);
    public static float Range(float min, float max) => World.Current.Random.Range(min, max);
    public static float value => World.Current.Random.Value;
    public static void InitState(int seed) => World.Current.Random.Reseed(seed);
}
