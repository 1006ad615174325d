namespace NitroLane.Engine;

// The subsystems a world owns. The constructor makes them in the order listed here; the frame
// (World.Frame.cs) says when each one runs, and destruction (World.Destruction.cs) what each one lets go.
public sealed partial class World
{
    /// <summary>The packaged resources (templates, sprites, textures, clips) and their cache.</summary>
    public ResourceRoot Resources { get; }

    /// <summary>Colliders, trigger detection, character controllers and rays of this world.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>The timer scheduler of this world.</summary>
    public TimerScheduler Timers { get; }

    /// <summary>The tweens of this world.</summary>
    public TweenManager Tweening { get; }

    public SpawnPoolRegistry Pools { get; }

    /// <summary>Canvases, layout, pointer routing and the UI draw walk.</summary>
    public UISystem UI { get; }

    /// <summary>Ambient light, fog and sky of this world's 3D view.</summary>
    public RenderSettings RenderSettings { get; }

    /// <summary>The drawable components of this world, for the renderer.</summary>
    public RenderRegistry Renderables { get; }

    /// <summary>Sound sources, the listener and the device; advanced once a frame.</summary>
    public AudioSystem Audio { get; }

    VirtualCameraRig? m_VirtualCameras;

    /// <summary>Made when first asked for: most worlds (tests, tools) have no virtual camera.</summary>
    public VirtualCameraRig VirtualCameras => m_VirtualCameras ??= new VirtualCameraRig();
}
