using System.Numerics;

namespace NitroLane.Engine;

public interface IEventSystemHandler { }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }

/// <summary>The front-most UI object under the pointer.</summary>
public struct RaycastResult
{
    public GameObject gameObject;
    public Vector2 screenPosition;
    public readonly bool isValid => gameObject != null;
}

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
    public GameObject pointerEnter;
    /// <summary>The object that took the press (receives the release; a click when released over it).</summary>
    public GameObject pointerPress;
    /// <summary>The object under the pointer when it went down.</summary>
    public GameObject rawPointerPress;
    public GameObject pointerDrag;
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
