/*
 * Hooks the tween manager into the world's partial methods: making it, its update, and word of
 * destroyed objects.
 */
namespace NitroLane.Engine;

public sealed partial class World
{
    /// <summary>The tweens of this world.</summary>
    public TweenManager Tweening { get; private set; }

    partial void InitTweens() => Tweening = new TweenManager(this);

    partial void UpdateTweens() => Tweening.Update();

    partial void OnDestroyedTweens(EngineObject o) => Tweening.OnDestroyed(o);
}
