using System.Numerics;

namespace NitroLane.Engine;

/// <summary>
/// Tweens of transforms and of the small target interfaces. Each stores its target and values in
/// a pooled tweener; nothing else is allocated.
/// </summary>
public static class TweenShortcuts
{
    static Tweener Make(object target, TweenKind kind, float duration, Vector4 end, int axis = 0)
    {
        var t = TweenManager.For(target).NewTweener(target, kind, duration);
        t.m_EndArg = end;
        t.m_Axis = axis;
        return t;
    }

    static Vector4 V(Vector3 v) => new(v, 0);
    static Vector4 F(float f) => new(f, 0, 0, 0);

    // ---- move ----
    public static Tweener DOMove(this Transform t, Vector3 end, float duration) => Make(t, TweenKind.Position, duration, V(end));
    public static Tweener DOMoveX(this Transform t, float end, float duration) => Make(t, TweenKind.PositionAxis, duration, F(end), 0);
    public static Tweener DOMoveY(this Transform t, float end, float duration) => Make(t, TweenKind.PositionAxis, duration, F(end), 1);
    public static Tweener DOMoveZ(this Transform t, float end, float duration) => Make(t, TweenKind.PositionAxis, duration, F(end), 2);
    public static Tweener DOLocalMove(this Transform t, Vector3 end, float duration) => Make(t, TweenKind.LocalPosition, duration, V(end));
    public static Tweener DOLocalMoveX(this Transform t, float end, float duration) => Make(t, TweenKind.LocalPositionAxis, duration, F(end), 0);
    public static Tweener DOLocalMoveY(this Transform t, float end, float duration) => Make(t, TweenKind.LocalPositionAxis, duration, F(end), 1);
    public static Tweener DOLocalMoveZ(this Transform t, float end, float duration) => Make(t, TweenKind.LocalPositionAxis, duration, F(end), 2);

    // ---- rotate ----
    /// <summary>World rotation to Euler angles (degrees), each axis the short way round.</summary>
    public static Tweener DORotate(this Transform t, Vector3 endEuler, float duration) => Make(t, TweenKind.Euler, duration, V(endEuler));
    public static Tweener DOLocalRotate(this Transform t, Vector3 endEuler, float duration) => Make(t, TweenKind.LocalEuler, duration, V(endEuler));

    /// <summary>Turns to face <paramref name="worldPoint"/> (direction taken when the tween starts).</summary>
    public static Tweener DOLookAt(this Transform t, Vector3 worldPoint, float duration, AxisConstraint constraint = AxisConstraint.None, Vector3? up = null)
    {
        var tw = Make(t, TweenKind.LookAt, duration, V(worldPoint));
        tw.m_Constraint = constraint;
        tw.m_Up = up ?? Vector3.UnitY;
        return tw;
    }

    // ---- scale ----
    public static Tweener DOScale(this Transform t, Vector3 end, float duration) => Make(t, TweenKind.Scale, duration, V(end));
    public static Tweener DOScale(this Transform t, float end, float duration) => Make(t, TweenKind.Scale, duration, V(new Vector3(end)));
    public static Tweener DOScaleX(this Transform t, float end, float duration) => Make(t, TweenKind.ScaleAxis, duration, F(end), 0);
    public static Tweener DOScaleY(this Transform t, float end, float duration) => Make(t, TweenKind.ScaleAxis, duration, F(end), 1);
    public static Tweener DOScaleZ(this Transform t, float end, float duration) => Make(t, TweenKind.ScaleAxis, duration, F(end), 2);

    // ---- path and shake ----
    /// <summary>Moves from the current position through <paramref name="waypoints"/> (world) at constant speed.</summary>
    public static Tweener DOPath(this Transform t, Vector3[] waypoints, float duration, PathType type = PathType.Linear)
    {
        var tw = Make(t, TweenKind.Path, duration, default);
        tw.m_Path = waypoints;
        tw.m_PathType = type;
        return tw;
    }

    /// <summary>Shakes the local position around where it is and returns there; vibrato is shakes per second.</summary>
    public static Tweener DOShakePosition(this Transform t, float duration, float strength = 1f, float vibrato = 10f, bool fadeOut = true) =>
        DOShakePosition(t, duration, new Vector3(strength), vibrato, fadeOut);

    public static Tweener DOShakePosition(this Transform t, float duration, Vector3 strength, float vibrato = 10f, bool fadeOut = true)
    {
        var tw = Make(t, TweenKind.Shake, duration, V(strength));
        tw.m_ShakeVibrato = MathF.Max(1f, vibrato);
        tw.m_ShakeFadeOut = fadeOut;
        tw.m_Ease = Ease.Linear;
        return tw;
    }

    // ---- colour, fade, anchored position, text ----
    public static Tweener DOFade(this IAlphaTarget t, float endAlpha, float duration) => Make(t, TweenKind.Alpha, duration, F(endAlpha));

    /// <summary>Fades the alpha of a colour, keeping red, green and blue as they are at each step.</summary>
    public static Tweener DOFade(this IColorTarget t, float endAlpha, float duration) => Make(t, TweenKind.ColorAlpha, duration, F(endAlpha));

    public static Tweener DOColor(this IColorTarget t, Color end, float duration) => Make(t, TweenKind.Color, duration, new Vector4(end.r, end.g, end.b, end.a));

    public static Tweener DOAnchorPos(this IAnchoredPositionTarget t, Vector2 end, float duration) => Make(t, TweenKind.AnchorPos, duration, new Vector4(end.X, end.Y, 0, 0));
    public static Tweener DOAnchorPosX(this IAnchoredPositionTarget t, float end, float duration) => Make(t, TweenKind.AnchorPosAxis, duration, F(end), 0);
    public static Tweener DOAnchorPosY(this IAnchoredPositionTarget t, float end, float duration) => Make(t, TweenKind.AnchorPosAxis, duration, F(end), 1);

    /// <summary>Types <paramref name="endValue"/> in, character by character; rich-text tags are not counted.</summary>
    public static Tweener DOText(this ITextTarget t, string endValue, float duration, bool richText = true)
    {
        var tw = Make(t, TweenKind.Text, duration, default);
        tw.m_Text = endValue ?? "";
        tw.m_RichText = richText;
        tw.m_Ease = Ease.Linear;
        return tw;
    }

    // ---- by target ----
    /// <summary>Kills the tweens of this target (a transform, a UI element, any object given to SetTarget); returns how many.</summary>
    public static int DOKill<T>(this T target, bool complete = false) where T : class =>
        target == null ? 0 : TweenManager.For(target).Kill(target, complete);

    public static int DOPause(this Transform t) => t is null ? 0 : TweenManager.For(t).ForTarget(t, 0);
    public static int DOPlay(this Transform t) => t is null ? 0 : TweenManager.For(t).ForTarget(t, 1);
    public static int DOComplete(this Transform t) => t is null ? 0 : TweenManager.For(t).ForTarget(t, 2);
    public static int DORestart(this Transform t) => t is null ? 0 : TweenManager.For(t).ForTarget(t, 3);
    public static int DORewind(this Transform t) => t is null ? 0 : TweenManager.For(t).ForTarget(t, 4);
}
