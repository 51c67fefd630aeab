namespace Nightrail.Game;

/// <summary>Marks the button of the chosen option: the options' Selected and UnSelected wiring switch it.</summary>
public sealed class SelectedMark : Component
{
    public Image? image;
    public Color on = MenuWidgets.ButtonColor;
    public Color off = MenuWidgets.QuietButtonColor;
    public Text? label;
    public Color labelOn = new(0.08f, 0.06f, 0.04f, 1f);
    public Color labelOff = MenuWidgets.TextColor;

    public bool IsOn { get; private set; }

    public void On() => Set(true);
    public void Off() => Set(false);

    private void Set(bool value)
    {
        IsOn = value;
        if (image is not null) image.color = value ? on : off;
        if (label is not null) label.color = value ? labelOn : labelOff;
    }
}
