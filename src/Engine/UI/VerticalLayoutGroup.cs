/*
 * Runs the inherited group layout with axis 1 as main axis.
 */
using System.Numerics;

namespace NitroLane.Engine;

public class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 1;
}
