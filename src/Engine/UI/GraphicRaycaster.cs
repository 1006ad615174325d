using System.Numerics;

namespace NitroLane.Engine;

/// <summary>Lets a canvas receive pointer events; a canvas without one receives them too, a disabled one stops them.</summary>
public sealed class GraphicRaycaster : Behaviour
{
}
