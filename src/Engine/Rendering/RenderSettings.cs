using System.Numerics;

namespace NitroLane.Engine;

/// <summary>The look of a world's 3D view: ambient light, distance fog and the sky gradient.</summary>
public sealed class RenderSettings
{
    public Color ambientLight = new(0.45f, 0.47f, 0.55f);
    public bool fog = true;
    public Color fogColor = new(0.72f, 0.82f, 0.93f);
    /// <summary>Distances from the camera where fog starts and where it is complete.</summary>
    public float fogStartDistance = 60f;
    public float fogEndDistance = 220f;
    public Color skyTop = new(0.28f, 0.52f, 0.9f);
    public Color skyHorizon = new(0.72f, 0.82f, 0.93f);
    public Color skyBottom = new(0.5f, 0.55f, 0.6f);
    /// <summary>Used when no light is active: direction the light travels in, its colour.</summary>
    public Vector3 defaultLightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));
    public Color defaultLightColor = new(1f, 0.97f, 0.9f);

    /// <summary>The settings of the current world.</summary>
    public static RenderSettings current => World.Current.RenderSettings;

    /// <summary>0 where fog has not started, 1 from its end on.</summary>
    public float FogFactor(float distance) => fog ? FogFactor(fogStartDistance, fogEndDistance, distance) : 0f;

    /// <summary>The fog's ramp between its start and end distances (none when the end is not past the start).</summary>
    internal static float FogFactor(float start, float end, float distance) =>
        end <= start ? 0f : Math.Clamp((distance - start) / (end - start), 0f, 1f);
}
