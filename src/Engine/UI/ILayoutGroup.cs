using System.Numerics;

namespace NitroLane.Engine;

/// <summary>A component that places its children: its preferred size, and the placing itself.</summary>
internal interface ILayoutGroup
{
    float GetPreferredSize(int axis);
    void Arrange();
}
