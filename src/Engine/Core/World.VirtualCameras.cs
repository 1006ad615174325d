namespace NitroLane.Engine;

public sealed partial class World
{
    VirtualCameraRig m_VirtualCameras;

    public VirtualCameraRig VirtualCameras => m_VirtualCameras ??= new VirtualCameraRig();

    // After the late updates, so targets moved this frame are where the cameras look.
    partial void UpdateCamerasImpl() => m_VirtualCameras?.Update(Clock.DeltaTime, Clock.UnscaledDeltaTime);
}
