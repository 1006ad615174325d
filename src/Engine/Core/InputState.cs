using System.Numerics;

namespace NitroLane.Engine;

/// <summary>
/// The pointer (the mouse standing for the primary touch; screen pixels, origin bottom-left, y up),
/// the keys, the first gamepad and the window's focus, as a backend sets them at the start of each frame.
/// </summary>
public sealed class InputState
{
    public const int KeyCount = (int)KeyCode.Alpha9 + 1;
    public const int PadButtonCount = (int)PadButton.DPadRight + 1;
    // A frame's keys travel as one 64-bit mask: this stops compiling when there are more keys than bits.
    const uint KeysFitTheMask = 64 - KeyCount;
    readonly bool[] m_Held = new bool[KeyCount];
    readonly bool[] m_PadHeld = new bool[PadButtonCount];

    // Held states at the end of the last frame: edges compare with them, so a frame's input may be set
    // more than once (the device, then a script or a replay) and the last setting counts.
    readonly bool[] m_PrevHeld = new bool[KeyCount];
    readonly bool[] m_PrevPadHeld = new bool[PadButtonCount];
    bool m_PrevPointerHeld;

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerDown => PointerHeld && !m_PrevPointerHeld;
    public bool PointerUp => !PointerHeld && m_PrevPointerHeld;
    public Vector2 ScrollDelta { get; private set; }

    /// <summary>Sets the pointer for this frame; edges are derived from the previous frame's held state.</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        PointerHeld = held;
        PointerPosition = position;
    }

    public void SetScroll(Vector2 delta) => ScrollDelta = delta;

    public void SetKey(KeyCode key, bool held) => m_Held[(int)key] = held;

    public bool GetKey(KeyCode key) => m_Held[(int)key];
    public bool GetKeyDown(KeyCode key) => m_Held[(int)key] && !m_PrevHeld[(int)key];
    public bool GetKeyUp(KeyCode key) => !m_Held[(int)key] && m_PrevHeld[(int)key];

    /// <summary>A gamepad is plugged in (the first one the platform reports).</summary>
    public bool PadConnected { get; private set; }
    /// <summary>The left stick, each axis -1..1, +x right, +y up; raw, without a dead zone.</summary>
    public Vector2 PadLeftStick { get; private set; }
    /// <summary>The triggers, 0 (released) to 1 (pulled all the way).</summary>
    public float PadLeftTrigger { get; private set; }
    public float PadRightTrigger { get; private set; }

    /// <summary>Sets the pad's axes for this frame; a pad that is not connected reads as centred.</summary>
    public void SetPad(bool connected, Vector2 leftStick, float leftTrigger, float rightTrigger)
    {
        PadConnected = connected;
        PadLeftStick = connected ? Vector2.Clamp(leftStick, -Vector2.One, Vector2.One) : Vector2.Zero;
        PadLeftTrigger = connected ? Math.Clamp(leftTrigger, 0f, 1f) : 0f;
        PadRightTrigger = connected ? Math.Clamp(rightTrigger, 0f, 1f) : 0f;
    }

    public void SetPadButton(PadButton button, bool held) => m_PadHeld[(int)button] = held;

    public bool GetPadButton(PadButton button) => m_PadHeld[(int)button];
    public bool GetPadButtonDown(PadButton button) => m_PadHeld[(int)button] && !m_PrevPadHeld[(int)button];

    /// <summary>The window has the keyboard focus and is not minimised (always true headless unless a script says otherwise).</summary>
    public bool Focused { get; private set; } = true;

    public void SetFocus(bool focused) => Focused = focused;

    /// <summary>This frame's input as one value (the screen's size included: pointer pixels depend on it).</summary>
    public InputFrame Capture(Screen screen)
    {
        var f = new InputFrame
        {
            ScreenWidth = screen.Width, ScreenHeight = screen.Height,
            Pointer = PointerPosition, PointerHeld = PointerHeld, Scroll = ScrollDelta,
            PadConnected = PadConnected, PadStick = PadLeftStick,
            PadLeftTrigger = PadLeftTrigger, PadRightTrigger = PadRightTrigger, Focused = Focused,
        };
        for (int i = 0; i < KeyCount; i++) if (m_Held[i]) f.Keys |= 1UL << i;
        for (int i = 0; i < PadButtonCount; i++) if (m_PadHeld[i]) f.PadButtons |= 1U << i;
        return f;
    }

    /// <summary>Makes <paramref name="f"/> this frame's input, in place of whatever the devices gave.</summary>
    public void Apply(in InputFrame f, Screen screen)
    {
        if (f.ScreenWidth > 0 && f.ScreenHeight > 0)
        {
            screen.Width = f.ScreenWidth;
            screen.Height = f.ScreenHeight;
        }
        SetPointer(f.Pointer, f.PointerHeld);
        SetScroll(f.Scroll);
        for (int i = 1; i < KeyCount; i++) m_Held[i] = (f.Keys & (1UL << i)) != 0;
        SetPad(f.PadConnected, f.PadStick, f.PadLeftTrigger, f.PadRightTrigger);
        for (int i = 0; i < PadButtonCount; i++) m_PadHeld[i] = (f.PadButtons & (1U << i)) != 0;
        Focused = f.Focused;
    }

    /// <summary>Edges last one frame only.</summary>
    internal void EndFrame()
    {
        m_PrevPointerHeld = PointerHeld;
        ScrollDelta = default;
        Array.Copy(m_Held, m_PrevHeld, KeyCount);
        Array.Copy(m_PadHeld, m_PrevPadHeld, PadButtonCount);
    }
}
