namespace NitroLane.Engine;

public sealed partial class World
{
    Camera? m_MainCamera;
    bool m_MainCameraValid;

    internal void InvalidateMainCamera() => m_MainCameraValid = false;

    /// <summary>The enabled, active camera tagged "MainCamera", else the first enabled one found.</summary>
    public Camera? MainCamera
    {
        get
        {
            // "None" is remembered too: a world without a camera looks for one again only when a camera joins,
            // wakes or changes, not on every ask.
            if (m_MainCameraValid && (m_MainCamera is null || m_MainCamera.isActiveAndEnabled)) return m_MainCamera;
            m_MainCamera = null;
            Camera? first = null;
            foreach (var c in FindAll<Camera>())
            {
                if (!c.isActiveAndEnabled) continue;
                if (c.CompareTag("MainCamera")) { m_MainCamera = c; break; }
                first ??= c;
            }
            m_MainCamera ??= first;
            m_MainCameraValid = true;
            return m_MainCamera;
        }
    }
}
