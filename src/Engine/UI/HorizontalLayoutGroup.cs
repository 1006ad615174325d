/*
 * Lays children out in a row by making x the main axis.
 */
using System.Numerics;

namespace NitroLane.Engine;

public class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 0;
}
