/*
 * Fans a single set-up, update or destruction call out to the hooks of the subsystems, in the
 * order written here. The hooks are partial methods without a result, so a call to one that has no
 * body vanishes, its arguments unevaluated, and a subsystem need implement only what it uses.
 * Within an update, timers come before pools and cameras before the UI.
 */
namespace NitroLane.Engine;

// Each subsystem implements its own hooks in its own World.<Subsystem>.cs file.
public sealed partial class World
{
    partial void InitPhysics();
    partial void InitTimers();
    partial void InitTweens();
    partial void InitPools();
    partial void InitUI();
    partial void InitRendering();
    partial void InitAudio();
    partial void InitResources();

    partial void UpdateTimersImpl();
    partial void UpdatePoolsImpl();
    partial void UpdateCamerasImpl();
    partial void UpdateUIImpl();

    partial void OnDestroyedPhysics(Component c);
    /// <summary>
    /// Takes the shared base type because whole objects and single components both report here.
    /// </summary>
    partial void OnDestroyedTweens(EngineObject o);
    partial void OnDestroyedTimers(Component c);
    partial void OnDestroyedUI(Component c);
    partial void OnDestroyedRendering(Component c);

    partial void InitSystems()
    {
        InitResources();
        InitPhysics();
        InitTimers();
        InitTweens();
        InitPools();
        InitUI();
        InitRendering();
        InitAudio();
    }

    partial void UpdateTimers()
    {
        UpdateTimersImpl();
        UpdatePoolsImpl();
    }

    partial void UpdateLateSystems()
    {
        UpdateCamerasImpl();
        UpdateUIImpl();
    }

    partial void OnGameObjectDestroyed(GameObject go) => OnDestroyedTweens(go);

    partial void OnComponentDestroyed(Component c)
    {
        OnDestroyedPhysics(c);
        OnDestroyedTweens(c);
        OnDestroyedTimers(c);
        OnDestroyedUI(c);
        OnDestroyedRendering(c);
    }
}
