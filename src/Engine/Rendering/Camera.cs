using System.Numerics;

namespace NitroLane.Engine;

/// <summary>A view into the 3D world. The enabled camera tagged "MainCamera" (or else the first enabled one) is the main camera.</summary>
public class Camera : Behaviour
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public bool orthographic;
    public float orthographicSize = 5f;
    /// <summary>Roll about the view axis, in degrees.</summary>
    public float dutch;
    public int depth;

    static readonly List<Camera> s_None = new();

    /// <summary>The main camera of the current world, or none.</summary>
    public static Camera? main => World.Current.MainCamera;

    public float aspect
    {
        get
        {
            var s = m_GameObject?.World.Screen;
            return s == null || s.Height == 0 ? 9f / 16f : s.Width / (float)s.Height;
        }
    }

    /// <summary>Rotation of the view including the dutch roll.</summary>
    public Quaternion ViewRotation => dutch == 0 ? transform.rotation : transform.rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, dutch * MathUtil.Deg2Rad);

    /// <summary>Screen point (pixels, origin bottom-left) of a world point; z is the distance along the view axis.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var screen = m_GameObject.World.Screen;
        Vector3 v = Vector3.Transform(world - transform.position, Quaternion.Inverse(ViewRotation));
        float nx, ny;
        if (orthographic)
        {
            float halfH = orthographicSize;
            float halfW = halfH * aspect;
            nx = v.X / halfW;
            ny = v.Y / halfH;
        }
        else
        {
            float t = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
            float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
            nx = v.X / (z * t * aspect);
            ny = v.Y / (z * t);
        }
        return new Vector3((nx + 1f) * 0.5f * screen.Width, (ny + 1f) * 0.5f * screen.Height, v.Z);
    }

    /// <summary>World point at a screen point and a distance along the view axis.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var screen = m_GameObject.World.Screen;
        float nx = screenPoint.X / screen.Width * 2f - 1f;
        float ny = screenPoint.Y / screen.Height * 2f - 1f;
        Vector3 v;
        if (orthographic)
            v = new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, screenPoint.Z);
        else
        {
            float t = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
            v = new Vector3(nx * screenPoint.Z * t * aspect, ny * screenPoint.Z * t, screenPoint.Z);
        }
        return transform.position + Vector3.Transform(v, ViewRotation);
    }

    /// <summary>A ray from the camera through a screen point.</summary>
    public Ray ScreenPointToRay(Vector3 screenPoint)
    {
        if (orthographic)
        {
            var o = ScreenToWorldPoint(new Vector3(screenPoint.X, screenPoint.Y, 0));
            return new Ray(o, Vector3.Transform(Vector3.UnitZ, ViewRotation));
        }
        var p = ScreenToWorldPoint(new Vector3(screenPoint.X, screenPoint.Y, 1f));
        return new Ray(transform.position, Vector3.Normalize(p - transform.position));
    }

    internal override void OnAttached() => m_GameObject.World.InvalidateMainCamera();
    internal override void OnActiveChanged(bool active) => m_GameObject.World.InvalidateMainCamera();
    internal override void OnEnabledChanged() => m_GameObject?.World.InvalidateMainCamera();
    internal override void OnFinalDestroy() => m_GameObject.World.InvalidateMainCamera();
}
