using System.Numerics;

namespace NitroLane.Engine;

/// <summary>Preferred size for layout groups and size fitters.</summary>
public interface ILayoutElement
{
    float preferredWidth { get; }
    float preferredHeight { get; }
}
