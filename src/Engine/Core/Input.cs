using System.Numerics;

namespace NitroLane.Engine;

/// <summary>Names of the keys the engine reports.</summary>
public enum KeyCode
{
    None, Escape, Space, Return, Backspace, Tab, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftArrow, RightArrow, UpArrow, DownArrow, LeftShift, RightShift, LeftControl, RightControl,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
}

/// <summary>
/// The pointer (the mouse standing for the primary touch; screen pixels, origin bottom-left, y up)
/// and the keys, as a backend sets them at the start of each frame.
/// </summary>
public sealed class InputState
{
    const int KeyCount = (int)KeyCode.Alpha9 + 1;
    readonly bool[] m_Held = new bool[KeyCount];
    readonly bool[] m_Down = new bool[KeyCount];
    readonly bool[] m_Up = new bool[KeyCount];

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }
    public Vector2 ScrollDelta { get; private set; }

    /// <summary>Sets the pointer for this frame; edges are derived from the previous frame's held state.</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        PointerDown = held && !PointerHeld;
        PointerUp = !held && PointerHeld;
        PointerHeld = held;
        PointerPosition = position;
    }

    public void SetScroll(Vector2 delta) => ScrollDelta = delta;

    public void SetKey(KeyCode key, bool held)
    {
        int i = (int)key;
        m_Down[i] = held && !m_Held[i];
        m_Up[i] = !held && m_Held[i];
        m_Held[i] = held;
    }

    public bool GetKey(KeyCode key) => m_Held[(int)key];
    public bool GetKeyDown(KeyCode key) => m_Down[(int)key];
    public bool GetKeyUp(KeyCode key) => m_Up[(int)key];

    /// <summary>Edges last one frame only.</summary>
    internal void EndFrame()
    {
        PointerDown = false;
        PointerUp = false;
        ScrollDelta = default;
        Array.Clear(m_Down);
        Array.Clear(m_Up);
    }
}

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

/// <summary>The drawable area in pixels (the letterboxed game view, not the whole window).</summary>
public sealed class Screen
{
    public int Width { get; set; } = 720;
    public int Height { get; set; } = 1280;
    public bool FullScreen { get; set; }

    public static int width => World.Current.Screen.Width;
    public static int height => World.Current.Screen.Height;
}

/// <summary>The one seeded random source of all game draws.</summary>
public sealed class GameRandom
{
    System.Random m_Rng;

    public GameRandom(int seed) => m_Rng = new System.Random(seed);

    public void Reseed(int seed) => m_Rng = new System.Random(seed);

    /// <summary>Integer in [min, max); max itself is never drawn. Returns min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : m_Rng.Next(min, max);

    /// <summary>Float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        if (max <= min) return min;
        // 2^24 + 1 evenly spaced values so both ends can be drawn.
        int k = m_Rng.Next(0, (1 << 24) + 1);
        return min + (max - min) * (k / (float)(1 << 24));
    }

    public float Value => Range(0f, 1f);
}

/// <summary>Static access to the current world's random source.</summary>
public static class Random
{
    public static int Range(int min, int max) => World.Current.Random.Range(min, max);
    public static float Range(float min, float max) => World.Current.Random.Range(min, max);
    public static float value => World.Current.Random.Value;
    public static void InitState(int seed) => World.Current.Random.Reseed(seed);
}
