namespace NitroLane;

public static partial class BaseOption
{
    [ThreadStatic] private static List<Transform> t_Walk;

    /// <summary>
    /// The descendant (or the parent itself) named exactly <paramref name="childName"/>, inactive ones included.
    /// With several, the last in depth-first pre-order wins and each extra one is logged.
    /// </summary>
    public static GameObject FindChild(GameObject parent, string childName)
    {
        if (parent == null)
        {
            Log.Info("找不到" + childName + "的父对象");
            return null;
        }
        var walk = t_Walk ??= new List<Transform>(64);
        walk.Clear();
        CollectPreOrder(parent.transform, walk);
        GameObject found = null;
        for (int i = 0; i < walk.Count; i++)
        {
            var go = walk[i].gameObject;
            if (go.name != childName) continue;
            if (found != null) Log.Info("在游戏物体下存在不止一个:" + childName);
            found = go;
        }
        walk.Clear();
        return found;
    }

    /// <summary>The component T on the object <see cref="FindChild"/> finds; none (logged) when no object bears the name.</summary>
    public static T FindChild<T>(GameObject parent, string childName) where T : class
    {
        var go = FindChild(parent, childName);
        if (go == null)
        {
            Log.Info("在游戏物体" + (parent == null ? "" : parent.ToString()) + "下面差找不到" + childName);
            return null;
        }
        return go.GetComponent<T>();
    }

    private static void CollectPreOrder(Transform t, List<Transform> into)
    {
        into.Add(t);
        var children = t.children;
        for (int i = 0; i < children.Count; i++) CollectPreOrder(children[i], into);
    }

    /// <summary>The active object of that name or path in the loaded scenes, or none.</summary>
    public static GameObject GetCanvas(string name) => GameObject.Find(name);

    /// <summary>Height of the first collider straight below the position; −1 when there is none.</summary>
    public static float GetGroundYWithRay(Vector3 pos, string layerName)
    {
        int mask = -1;
        if (!string.IsNullOrEmpty(layerName))
        {
            // The layer's index is the filter, as the engine reports it for the name.
            mask = LayerMask.NameToLayer(layerName);
        }
        return Physics.Raycast(pos, -Vector3.UnitY, out var hit, float.PositiveInfinity, mask) ? hit.point.Y : -1f;
    }

    /// <summary>
    /// As <see cref="GetGroundYWithRay"/> for each position, all against the colliders as they stand now (the
    /// colliders are brought up to date once for all of them).
    /// </summary>
    public static void GetGroundYWithRays(ReadOnlySpan<Vector3> positions, Span<float> groundY, Span<Ray> rays, Span<RaycastHit> hits, string layerName)
    {
        int mask = string.IsNullOrEmpty(layerName) ? -1 : LayerMask.NameToLayer(layerName);
        for (int i = 0; i < positions.Length; i++) rays[i] = new Ray(positions[i], -Vector3.UnitY);
        Physics.Raycast(rays.Slice(0, positions.Length), hits, float.PositiveInfinity, mask);
        for (int i = 0; i < positions.Length; i++) groundY[i] = hits[i].collider is not null ? hits[i].point.Y : -1f;
    }

    /// <summary>Requests destruction of every direct child; they go at the end of the frame.</summary>
    public static void RemoveAllChildElemet(Transform parent)
    {
        if (parent == null) return;
        for (int i = 0; i < parent.childCount; i++) EngineObject.Destroy(parent.GetChild(i).gameObject);
    }

    /// <summary>A world point as a local point of the named canvas; zero when the camera or the canvas is missing.</summary>
    public static Vector2 ChangeModelPosToUIPos(Vector3 worldPos, string canvasName)
    {
        var result = Vector2.Zero;
        var cam = Camera.main;
        var canvasObj = GetCanvas(canvasName);
        if (cam == null || canvasObj == null) return result;
        var screen = cam.WorldToScreenPoint(worldPos);
        var rect = canvasObj.GetComponent<RectTransform>();
        if (rect == null) return result;
        var canvas = canvasObj.GetComponent<Canvas>();
        var uiCam = canvas != null && canvas.renderMode != RenderMode.ScreenSpaceOverlay ? canvas.worldCamera : null;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, new Vector2(screen.X, screen.Y), uiCam, out result);
        return result;
    }

    /// <summary>What a ray from the camera through a screen point hits in the layer mask; a miss while the pointer is over the UI.</summary>
    public static BaseOptionRayRet GetRay(Camera camera, Vector3 screenPos, int layerMask)
    {
        var ret = new BaseOptionRayRet();
        if (camera == null) return ret;
        var es = EventSystem.current;
        if (es != null && es.IsPointerOverGameObject()) return ret;
        if (Physics.Raycast(camera.ScreenPointToRay(screenPos), out var hit, float.PositiveInfinity, layerMask))
        {
            ret.isSuccess = true;
            ret.ColliderObj = hit.collider.gameObject;
            ret.ColliderPos = hit.point;
        }
        return ret;
    }

    /// <summary>The point on the way from current to target that lies <paramref name="distance"/> short of the target.</summary>
    public static Vector3 GetPointAddDistance(Vector3 current, Vector3 target, float distance)
    {
        var d = target - current;
        float len = d.Length();
        if (len < 1e-6f) return current;
        return current + d / len * (len - distance);
    }

    /// <summary>A random point at 0.8 to 1 times the distance from the position, in a random horizontal direction.</summary>
    public static Vector3 CircleRandomPos(Vector3 pos, float distance)
    {
        float angle = Random.Range(0f, 360f);
        if (angle >= 360f) angle = 0f;
        var dir = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathUtil.Deg2Rad));
        return pos + dir * distance * Random.Range(0.8f, 1f);
    }

    /// <summary>
    /// <paramref name="count"/> points around the position; each turns the running vector further by
    /// (360 / count) × i degrees, starting from (1, 0, 1).
    /// </summary>
    public static Vector3[] CircleRandomPos(Vector3 pos, float distance, int count)
    {
        if (count < 1) return Array.Empty<Vector3>();
        var result = new Vector3[count];
        var current = new Vector3(1, 0, 1);
        float angle = 0f;
        int stepDeg = 360 / count;
        for (int i = 0; i < count; i++)
        {
            angle += stepDeg * i;
            current = Vector3.Transform(current, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathUtil.Deg2Rad));
            result[i] = current * distance + pos;
        }
        return result;
    }

    /// <summary>Requests destruction of every direct child.</summary>
    public static void ClearChildObject(Transform parent)
    {
        if (parent == null) return;
        foreach (var child in parent.children) EngineObject.Destroy(child.gameObject);
    }

    /// <summary>
    /// False when exactly one UI element lies under the pointer and it bears <paramref name="ignoreTag"/>;
    /// otherwise whether any element lies under it.
    /// </summary>
    public static bool CheckGuiRaycastObjects(string canvasPath, string eventSystemPath, string ignoreTag)
    {
        var canvasObj = GameObject.Find(canvasPath);
        if (canvasObj == null || EventSystem.current == null) return false;
        var raycaster = canvasObj.GetComponent<GraphicRaycaster>();
        if (raycaster != null && !raycaster.enabled) return false;
        var canvas = canvasObj.GetComponent<Canvas>();
        var cam = canvas != null && canvas.renderMode != RenderMode.ScreenSpaceOverlay ? canvas.worldCamera : null;
        var pointer = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        int hits = 0;
        GameObject first = null;
        foreach (var g in canvasObj.GetComponentsInChildren<Graphic>())
        {
            if (!g.enabled || !g.raycastTarget || g.gameObject.GetComponent<RectTransform>() is not { } rt) continue;
            if (!RectTransformUtility.RectangleContainsScreenPoint(rt, pointer, cam)) continue;
            hits++;
            first ??= g.gameObject;
        }
        if (hits == 1 && first.CompareTag(ignoreTag)) return false;
        return hits > 0;
    }
}
