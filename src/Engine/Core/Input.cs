using System.Numerics;

namespace NitroLane.Engine;

/// <summary>Read access to the current world's input, in the shape game code expects.</summary>
public static class Input
{
    static InputState S => World.Current.Input;

    /// <summary>Pointer position in screen pixels, origin bottom-left.</summary>
    public static Vector3 mousePosition => new(S.PointerPosition, 0);

    /// <summary>Button 0 is the primary pointer; other buttons are never pressed.</summary>
    public static bool GetMouseButton(int button) => button == 0 && S.PointerHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && S.PointerDown;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.PointerUp;
    public static bool GetKey(KeyCode k) => S.GetKey(k);
    public static bool GetKeyDown(KeyCode k) => S.GetKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => S.GetKeyUp(k);
    /// <summary>Mouse wheel movement this frame in notches (y: up is positive; x: a sideways wheel or tilt).</summary>
    public static Vector2 mouseScrollDelta => S.ScrollDelta;
    public static int touchCount => S.PointerHeld || S.PointerUp ? 1 : 0;
}
