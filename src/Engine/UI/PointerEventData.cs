using System.Numerics;

namespace NitroLane.Engine;

/// <summary>The primary pointer as the UI sees it; one instance is reused for every event.</summary>
public sealed class PointerEventData
{
    public enum InputButton { Left = 0, Right = 1, Middle = 2 }

    /// <summary>Screen pixels, origin bottom-left.</summary>
    public Vector2 position;
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 delta;
    /// <summary>Where the pointer went down.</summary>
    public Vector2 pressPosition;
    public InputButton button;
    public GameObject? pointerEnter;
    /// <summary>The object that took the press (receives the release; a click when released over it).</summary>
    public GameObject? pointerPress;
    /// <summary>The object under the pointer when it went down.</summary>
    public GameObject? rawPointerPress;
    public GameObject? pointerDrag;
    public RaycastResult pointerCurrentRaycast;
    public RaycastResult pointerPressRaycast;
    public bool eligibleForClick;
    public bool dragging;
    /// <summary>Drags start only after the pointer moved a few pixels; a handler may switch that off.</summary>
    public bool useDragThreshold = true;
    public int clickCount;
    public float clickTime;
    public bool used;

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;
    public void Use() => used = true;
    public void Reset() => used = false;
}
