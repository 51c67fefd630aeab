namespace Nightrail.Engine;

/// <summary>
/// A pressable control: <see cref="onPointerDown"/> and <see cref="onPointerUp"/> fire with the
/// pointer's id as it goes down and up, <see cref="onClick"/> when a press is released over it.
/// </summary>
public sealed class Button : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public UIEvent onClick { get; } = new();

    /// <summary>The menu's way back: the pad's B presses it.</summary>
    public bool isBack { get; set; }
    public UIEvent<PointerEventData> onPointerDown { get; } = new();
    public UIEvent<PointerEventData> onPointerUp { get; } = new();

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        PointerPressed();
        onPointerDown.Invoke(e);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!isPressed) return;
        PointerReleased();
        onPointerUp.Invoke(e);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) onClick.Invoke();
    }

    /// <summary>Clicks the button from code, as the game's scripted presses do.</summary>
    public void Press()
    {
        if (IsInteractable()) onClick.Invoke();
    }
}
