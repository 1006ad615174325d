/*
 * Holds the text colour that GUI.Label multiplies by GUI.color.
 */
using System.Numerics;

namespace NitroLane.Engine;

public sealed class GUIStyleState
{
    public Color textColor = Color.white;
}
