namespace NitroLane.Engine;

/// <summary>A camera placement and lens: what a virtual camera produces and a brain blends.</summary>
public struct CameraState
{
    public System.Numerics.Vector3 position;
    public System.Numerics.Quaternion rotation;
    public LensSettings lens;

    public static CameraState Lerp(in CameraState a, in CameraState b, float t) => new()
    {
        position = System.Numerics.Vector3.Lerp(a.position, b.position, t),
        rotation = System.Numerics.Quaternion.Slerp(a.rotation, b.rotation, t),
        lens = LensSettings.Lerp(a.lens, b.lens, t),
    };
}
