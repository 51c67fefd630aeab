using System.Numerics;

namespace Nightrail.Engine;

/// <summary>
/// Sends a world's touches to its interface each frame: pointer down to the element pressed, drag
/// once the pointer has moved past <see cref="dragThreshold"/>, up on release, and a click when the
/// release lands on the element that took the press. Each pointer is tracked by its finger id, so
/// several fingers work several controls at once. The focused text field receives the typing.
/// </summary>
public sealed class EventSystem
{
    private readonly World world;
    private readonly Dictionary<int, PointerEventData> pointers = new();
    private readonly Stack<PointerEventData> spare = new();
    private readonly List<int> finished = new();

    internal EventSystem(World world) => this.world = world;

    /// <summary>Pixels a pointer must move before a press becomes a drag.</summary>
    public float dragThreshold { get; set; } = 10f;

    /// <summary>The pointer with this id, while it is pressed.</summary>
    public PointerEventData? GetPointer(int pointerId) => pointers.GetValueOrDefault(pointerId);

    /// <summary>Lays the interface out and dispatches this frame's touches and typing (frame step 3).</summary>
    public void Process()
    {
        UILayout.Update(world);
        var input = world.Input;
        for (int i = 0; i < input.touchCount; i++)
        {
            var touch = input.GetTouch(i);
            switch (touch.phase)
            {
                case TouchPhase.Began: Press(touch); break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary: Move(touch); break;
                default: Release(touch); break;
            }
        }
        // A finger that vanished without an end (the window lost it) releases without a click.
        foreach (var (id, e) in pointers)
        {
            if (!HasTouch(input, id)) finished.Add(id);
        }
        foreach (int id in finished) Release(new Touch(id, TouchPhase.Canceled, pointers[id].position, Vector2.Zero));
        finished.Clear();

        world.UI.Navigation.Process();

        var focused = world.UI.Focused;
        if (focused is not null)
        {
            if (!focused.isActiveAndEnabled) world.UI.Focus(null);
            else focused.ProcessKeyboard(input);
        }
    }

    private static bool HasTouch(InputState input, int id)
    {
        for (int i = 0; i < input.touchCount; i++)
            if (input.GetTouch(i).fingerId == id) return true;
        return false;
    }

    private void Press(Touch touch)
    {
        if (pointers.TryGetValue(touch.fingerId, out var stale)) Release(touch with { phase = TouchPhase.Canceled, position = stale.position });
        var e = spare.Count > 0 ? spare.Pop() : new PointerEventData();
        e.Reset(touch.fingerId, touch.position);
        pointers[touch.fingerId] = e;

        var hit = UIRaycaster.Raycast(world, touch.position, layoutFirst: false);
        e.pointerCurrentRaycast = hit;
        e.downHandler = Find<IPointerDownHandler>(hit);
        e.clickHandler = Find<IPointerClickHandler>(hit);
        e.dragHandler = Find<IDragHandler>(hit) ?? Find<IBeginDragHandler>(hit);
        e.pointerPress = (e.downHandler ?? e.clickHandler)?.gameObject;
        e.pointerDrag = e.dragHandler?.gameObject;

        // A press anywhere moves the keyboard focus: to the field pressed, or away.
        var field = hit is null ? null : FindField(hit);
        world.UI.Focus(field is not null && field.IsInteractable() ? field : null);

        if (e.downHandler is not null) Send(e.downHandler, e, Kind.Down);
    }

    private void Move(Touch touch)
    {
        if (!pointers.TryGetValue(touch.fingerId, out var e)) return;
        e.delta = touch.position - e.position;
        e.position = touch.position;
        if (e.dragHandler is null) return;
        if (!e.dragging && Vector2.Distance(e.position, e.pressPosition) >= dragThreshold)
        {
            e.dragging = true;
            if (Find<IBeginDragHandler>(e.dragHandler.gameObject) is { } begin) Send(begin, e, Kind.BeginDrag);
        }
        if (e.dragging && touch.phase == TouchPhase.Moved && e.dragHandler is IDragHandler) Send(e.dragHandler, e, Kind.Drag);
    }

    private void Release(Touch touch)
    {
        if (!pointers.TryGetValue(touch.fingerId, out var e)) return;
        e.delta = touch.position - e.position;
        e.position = touch.position;
        pointers.Remove(touch.fingerId);

        var upHandler = e.pointerPress is null ? null : Find<IPointerUpHandler>(e.pointerPress);
        if (upHandler is not null) Send(upHandler, e, Kind.Up);

        if (touch.phase == TouchPhase.Ended && e.clickHandler is not null)
        {
            var now = UIRaycaster.Raycast(world, touch.position, layoutFirst: false);
            e.pointerCurrentRaycast = now;
            // Dragging something else (a list under the button) spends the click.
            bool dragSpent = e.dragging && e.dragHandler != e.clickHandler;
            if (!dragSpent && Find<IPointerClickHandler>(now) == e.clickHandler) Send(e.clickHandler, e, Kind.Click);
        }
        if (e.dragging && e.dragHandler is not null && Find<IEndDragHandler>(e.dragHandler.gameObject) is { } end) Send(end, e, Kind.EndDrag);
        spare.Push(e);
    }

    /// <summary>The nearest active, enabled component of kind <typeparamref name="T"/> on the object or above it.</summary>
    internal static Component? Find<T>(GameObject? start) where T : class
    {
        for (var t = start?.transform; t is not null; t = t.parent)
        {
            var list = t.gameObject.Components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is T && list[i].isActiveAndEnabled) return list[i];
        }
        return null;
    }

    private static InputField? FindField(GameObject hit) => Find<InputField>(hit) as InputField;

    private enum Kind { Down, Up, Click, BeginDrag, Drag, EndDrag }

    // A failing handler is logged and the other pointers still get their events.
    private void Send(Component target, PointerEventData e, Kind kind)
    {
        try
        {
            switch (kind)
            {
                case Kind.Down: ((IPointerDownHandler)target).OnPointerDown(e); break;
                case Kind.Up: ((IPointerUpHandler)target).OnPointerUp(e); break;
                case Kind.Click: ((IPointerClickHandler)target).OnPointerClick(e); break;
                case Kind.BeginDrag: ((IBeginDragHandler)target).OnBeginDrag(e); break;
                case Kind.Drag: ((IDragHandler)target).OnDrag(e); break;
                case Kind.EndDrag: ((IEndDragHandler)target).OnEndDrag(e); break;
            }
        }
        catch (Exception ex)
        {
            world.Log.WriteFault($"{target.GetType().Name} on '{target.name}'", ex);
        }
    }
}
