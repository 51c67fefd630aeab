/*
 * Keeps the raw string and a caret index, and pushes an escaped copy to the text component when
 * either changes. Edits from code and from typing pass through SetText, which applies the limit,
 * clamps the caret and raises the change event. Focus is held by World.UI: this class asks for it
 * or gives it up there, and the event system calls ProcessKeyboard each frame while the field has
 * it.
 */
namespace Nightrail.Engine;

/// <summary>
/// A one-line text entry. Pressing it takes the keyboard; typed characters go in at the caret,
/// Backspace and Delete remove, Left, Right, Home and End move the caret, and Enter ends the edit
/// (<see cref="onEndEdit"/>). The text is shown escaped, so whatever is typed shows as typed.
/// </summary>
public sealed class InputField : Selectable, IPointerDownHandler, IPointerUpHandler
{
    private string value = "";
    /// <summary>
    /// An index into the raw value, from 0 to its length, not into the escaped text.
    /// </summary>
    private int caret;

    public Text? textComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder { get; set; }

    /// <summary>Most characters the field takes; 0 for no limit.</summary>
    public int characterLimit { get; set; }

    public UIEvent<string> onValueChanged { get; } = new();
    public UIEvent<string> onEndEdit { get; } = new();

    public bool isFocused => World.UI.Focused == this;

    public int caretPosition
    {
        get => caret;
        set { caret = Math.Clamp(value, 0, this.value.Length); ShowText(); }
    }

    public string text
    {
        get => value;
        set => SetText(value ?? "", true);
    }

    public void SetTextWithoutNotify(string v) => SetText(v ?? "", false);

    private void SetText(string v, bool notify)
    {
        // Excess is cut from the end: with a limit of 3, "abcd" becomes "abc".
        if (characterLimit > 0 && v.Length > characterLimit) v = v[..characterLimit];
        bool changed = v != value;
        value = v;
        caret = Math.Clamp(caret, 0, value.Length);
        ShowText();
        if (changed && notify) onValueChanged.Invoke(value);
    }

    public void ActivateInputField() => World.UI.Focus(this);
    public void DeactivateInputField()
    {
        if (isFocused) World.UI.Focus(null);
    }

    /// <summary>
    /// Only shows the press; EventSystem moves the focus itself before sending this event.
    /// </summary>
    public void OnPointerDown(PointerEventData e)
    {
        if (IsInteractable()) PointerPressed();
    }

    public void OnPointerUp(PointerEventData e) => PointerReleased();

    internal void GainedFocus()
    {
        caret = value.Length;
        ShowText();
    }

    internal void LostFocus()
    {
        ShowText();
        // Raised on losing focus whether or not the text changed.
        onEndEdit.Invoke(value);
    }

    /// <summary>Applies this frame's typing and editing keys.</summary>
    internal void ProcessKeyboard(InputState input)
    {
        var typed = input.TypedText;
        for (int i = 0; i < typed.Length; i++)
        {
            char c = typed[i];
            if (c == '\b')
            {
                // The caret steps back first, as the removal index: "abc" with the caret at 2
                // loses "b" and leaves the caret at 1.
                if (caret > 0) { caret--; SetText(value.Remove(caret, 1), true); }
            }
            else if (c == '\n' || c == '\r')
            {
                DeactivateInputField();
                // Anything typed after Enter in the same frame is dropped, along with the editing
                // keys below.
                return;
            }
            else if (!char.IsControl(c) && (characterLimit <= 0 || value.Length < characterLimit))
            {
                var inserted = value.Insert(caret, c.ToString());
                // Moved before SetText, so the text is shown, and listeners run, with the caret
                // already past the new character.
                caret++;
                SetText(inserted, true);
            }
        }
        if (input.GetKeyDown(KeyNames.Delete) && caret < value.Length) SetText(value.Remove(caret, 1), true);
        // The caretPosition setter clamps, so Left at 0 or Right at the end stays put.
        if (input.GetKeyDown(KeyNames.Left)) caretPosition = caret - 1;
        if (input.GetKeyDown(KeyNames.Right)) caretPosition = caret + 1;
        if (input.GetKeyDown(KeyNames.Home)) caretPosition = 0;
        if (input.GetKeyDown(KeyNames.End)) caretPosition = value.Length;
    }

    private void ShowText()
    {
        if (textComponent is not null)
        {
            var shown = RichText.Escape(value);
            if (textComponent.text != shown) textComponent.text = shown;
            textComponent.caretIndex = IsAlive && isFocused ? caret : -1;
            // Stamped on each call, so every edit or caret move restarts the caret's time.
            textComponent.caretSince = IsAlive ? World.Clock.RealtimeSinceStartup : 0f;
        }
        if (placeholder is not null) placeholder.enabled = value.Length == 0;
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
    }
}
