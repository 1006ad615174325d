using System.Numerics;

namespace NitroLane.Engine;

/// <summary>Everything a frame's input holds, as one value: what a recording stores per frame.</summary>
public struct InputFrame
{
    public int ScreenWidth, ScreenHeight;
    public Vector2 Pointer;
    public bool PointerHeld;
    public Vector2 Scroll;
    /// <summary>Held keys, bit <c>(int)KeyCode</c>.</summary>
    public ulong Keys;
    public bool PadConnected;
    public Vector2 PadStick;
    public float PadLeftTrigger, PadRightTrigger;
    /// <summary>Held pad buttons, bit <c>(int)PadButton</c>.</summary>
    public uint PadButtons;
    public bool Focused;
}
