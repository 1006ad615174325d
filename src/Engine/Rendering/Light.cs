using System.Numerics;

namespace NitroLane.Engine;

public enum LightType { Directional }

/// <summary>
/// A directional light shining along its object's forward axis. The renderer uses the most intense
/// active one; the scene's ambient colour is in <see cref="RenderSettings"/>.
/// </summary>
public class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;

    internal int m_RegistryIndex = -1;

    /// <summary>The direction the light travels in, in world space.</summary>
    public Vector3 Direction => transform.forward;

    internal override void OnAttached() => m_GameObject.World.Renderables.Add(this);
    internal override void OnFinalDestroy() => m_GameObject.World.Renderables.Remove(this);
}
