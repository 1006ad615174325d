using System.Numerics;

namespace NitroLane.Engine;

/// <summary>
/// Conversions between world, screen (pixels, origin bottom-left) and rect-local points. A camera of none
/// means an overlay canvas, whose world space is screen pixels.
/// </summary>
public static class RectTransformUtility
{
    public static Vector2 WorldToScreenPoint(Camera? cam, Vector3 worldPoint)
    {
        if (cam == null) return new Vector2(worldPoint.X, worldPoint.Y);
        var s = cam.WorldToScreenPoint(worldPoint);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Where the ray through a screen point meets the rect's plane; false when it runs parallel to it.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform? rect, Vector2 screenPoint, Camera? cam, out Vector3 worldPoint)
    {
        worldPoint = default;
        if (rect == null) return false;
        rect.SyncUpChain();
        Vector3 origin, dir;
        if (cam == null) { origin = new Vector3(screenPoint.X, screenPoint.Y, -1000f); dir = Vector3.UnitZ; }
        else
        {
            var ray = cam.ScreenPointToRay(new Vector3(screenPoint, 0));
            origin = ray.origin;
            dir = ray.direction;
        }
        Vector3 normal = Vector3.Transform(Vector3.UnitZ, rect.rotation);
        float denom = Vector3.Dot(dir, normal);
        if (MathF.Abs(denom) < 1e-6f) return false;
        float t = Vector3.Dot(rect.position - origin, normal) / denom;
        worldPoint = origin + dir * t;
        return true;
    }

    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        localPoint = default;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, cam, out var w)) return false;
        var l = rect.InverseTransformPoint(w);
        localPoint = new Vector2(l.X, l.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var local) && rect.rect.Contains(local);

    /// <summary>Screen point of a rect-local point (the inverse of <see cref="ScreenPointToLocalPointInRectangle"/>).</summary>
    public static Vector2 LocalToScreenPoint(RectTransform rect, Vector2 localPoint, Camera? cam = null)
    {
        rect.SyncUpChain();
        return WorldToScreenPoint(cam, rect.TransformPoint(new Vector3(localPoint, 0)));
    }
}
