using System.Numerics;

namespace Nightrail.Engine;

/// <summary>One pointer (a finger, or the mouse acting as one) as the UI sees it.</summary>
public sealed class PointerEventData
{
    /// <summary>The touch's finger id; the same for the whole press.</summary>
    public int pointerId { get; internal set; }
    public Vector2 position { get; internal set; }
    public Vector2 delta { get; internal set; }
    public Vector2 pressPosition { get; internal set; }

    /// <summary>The topmost element under the pointer when the event was sent.</summary>
    public GameObject? pointerCurrentRaycast { get; internal set; }

    /// <summary>The element that took the press, and the one being dragged.</summary>
    public GameObject? pointerPress { get; internal set; }
    public GameObject? pointerDrag { get; internal set; }
    public bool dragging { get; internal set; }

    internal Component? downHandler, clickHandler, dragHandler;

    internal void Reset(int id, Vector2 at)
    {
        pointerId = id;
        position = at;
        pressPosition = at;
        delta = Vector2.Zero;
        pointerCurrentRaycast = pointerPress = pointerDrag = null;
        dragging = false;
        downHandler = clickHandler = dragHandler = null;
    }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
