namespace NitroLane;

/// <summary>
/// The keyboard and the gamepad as the run reads them, beside the finger. Left/Right and A/D steer with a
/// ramp (the value eases to full lock while held and back to centre when released); the pad's left stick
/// steers directly, past a dead zone. Up, W or Space, the right trigger or the pad's A accelerate.
/// Whichever device the player touched last (pointer, keys or pad) steers.
/// </summary>
public sealed class KeyPadInput
{
    public enum Device { Pointer, Keys, Pad }

    /// <summary>Seconds from centre to full lock, and back, for the keys.</summary>
    public const float RampSeconds = 0.25f;
    /// <summary>Stick travel that counts as resting; beyond it the stick's range is rescaled to 0..1.</summary>
    public const float DeadZone = 0.2f;
    /// <summary>Trigger travel from which it counts as pulled (some pads rest a little above 0).</summary>
    public const float TriggerPulled = 0.6f;

    float m_KeySteer;
    int m_Frame = -1;
    Vector2 m_LastPointer;
    bool m_PadWasActive;

    public Device LastDevice { get; private set; } = Device.Pointer;

    /// <summary>Steering of this frame, -1 (full left) to 1 (full right); 0 while the pointer was the last device used.</summary>
    public float Steer
    {
        get
        {
            Update();
            return LastDevice switch
            {
                Device.Keys => m_KeySteer,
                Device.Pad => PadSteer(World.Current.Input),
                _ => 0f,
            };
        }
    }

    /// <summary>A key or pad control for acceleration is held.</summary>
    public bool Accelerate
    {
        get
        {
            Update();
            var i = World.Current.Input;
            return AccelerateKeys(i) || AcceleratePad(i);
        }
    }

    static bool LeftKeys(InputState i) => i.GetKey(KeyCode.LeftArrow) || i.GetKey(KeyCode.A);
    static bool RightKeys(InputState i) => i.GetKey(KeyCode.RightArrow) || i.GetKey(KeyCode.D);
    static bool AccelerateKeys(InputState i) => i.GetKey(KeyCode.UpArrow) || i.GetKey(KeyCode.W) || i.GetKey(KeyCode.Space);
    static bool AcceleratePad(InputState i) => i.PadConnected && (i.PadRightTrigger >= TriggerPulled || i.GetPadButton(PadButton.A));

    /// <summary>The stick's x past the dead zone, rescaled so the zone's edge is 0 and the rim is 1.</summary>
    public static float PadSteer(InputState i)
    {
        if (!i.PadConnected) return 0f;
        float x = i.PadLeftStick.X;
        float a = MathF.Abs(x);
        if (a <= DeadZone) return 0f;
        return MathF.Sign(x) * MathF.Min(1f, (a - DeadZone) / (1f - DeadZone));
    }

    /// <summary>Once a frame: the keys' ramp and which device was used last.</summary>
    void Update()
    {
        int frame = Time.frameCount;
        if (frame == m_Frame) return;
        m_Frame = frame;
        var i = World.Current.Input;
        float dt = Time.deltaTime;

        float target = (RightKeys(i) ? 1f : 0f) - (LeftKeys(i) ? 1f : 0f);
        float step = dt / RampSeconds;
        m_KeySteer = m_KeySteer < target ? MathF.Min(target, m_KeySteer + step) : MathF.Max(target, m_KeySteer - step);

        bool keys = LeftKeys(i) || RightKeys(i) || AccelerateKeys(i);
        bool pad = PadSteer(i) != 0f || AcceleratePad(i);
        bool pointer = i.PointerDown || (i.PointerHeld && i.PointerPosition != m_LastPointer);
        m_LastPointer = i.PointerPosition;
        // A device takes over from the frame it starts being used; one merely still held takes over only
        // when the last one is idle (a key held through the countdown steers once the car runs).
        if (pointer) LastDevice = Device.Pointer;
        else if (pad && !m_PadWasActive) LastDevice = Device.Pad;
        else if (keys && KeyWentDown(i)) LastDevice = Device.Keys;
        else
        {
            bool idle = LastDevice switch
            {
                Device.Pointer => !i.PointerHeld,
                Device.Keys => !keys,
                _ => !pad,
            };
            if (idle && pad) LastDevice = Device.Pad;
            else if (idle && keys) LastDevice = Device.Keys;
        }
        m_PadWasActive = pad;
    }

    static bool KeyWentDown(InputState i) =>
        i.GetKeyDown(KeyCode.LeftArrow) || i.GetKeyDown(KeyCode.A) || i.GetKeyDown(KeyCode.RightArrow) || i.GetKeyDown(KeyCode.D)
        || i.GetKeyDown(KeyCode.UpArrow) || i.GetKeyDown(KeyCode.W) || i.GetKeyDown(KeyCode.Space);
}
