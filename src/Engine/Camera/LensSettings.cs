namespace NitroLane.Engine;

/// <summary>What a virtual camera gives the real camera besides its placement.</summary>
public struct LensSettings
{
    public float fieldOfView;
    public float orthographicSize;
    public float nearClipPlane;
    public float farClipPlane;
    /// <summary>Roll about the view axis, in degrees.</summary>
    public float dutch;
    public bool orthographic;

    public static LensSettings Default => new()
    {
        fieldOfView = 60f, orthographicSize = 5f, nearClipPlane = 0.3f, farClipPlane = 1000f,
    };

    /// <summary>Between two lenses; the projection kind is the target's as soon as a blend starts.</summary>
    public static LensSettings Lerp(in LensSettings a, in LensSettings b, float t) => new()
    {
        fieldOfView = a.fieldOfView + (b.fieldOfView - a.fieldOfView) * t,
        orthographicSize = a.orthographicSize + (b.orthographicSize - a.orthographicSize) * t,
        nearClipPlane = a.nearClipPlane + (b.nearClipPlane - a.nearClipPlane) * t,
        farClipPlane = a.farClipPlane + (b.farClipPlane - a.farClipPlane) * t,
        dutch = a.dutch + (b.dutch - a.dutch) * t,
        orthographic = b.orthographic,
    };
}
