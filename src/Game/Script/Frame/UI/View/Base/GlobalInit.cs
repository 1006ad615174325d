namespace NitroLane;

/// <summary>Holds the one easing curve of the window animations.</summary>
public class GlobalInit : Singleton<GlobalInit>
{
    /// <summary>The straight ramp from (0, 0) to (1, 1): window animations run at constant speed.</summary>
    public AnimationCurve UIAnimationCurve = new(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(1f, 1f, 1f, 0f));
}
