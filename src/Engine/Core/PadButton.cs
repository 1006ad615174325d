using System.Numerics;

namespace NitroLane.Engine;

/// <summary>Buttons of a gamepad, by their place on an Xbox-style pad.</summary>
public enum PadButton
{
    A, B, X, Y, Start, Back, LeftShoulder, RightShoulder, DPadUp, DPadDown, DPadLeft, DPadRight,
}
