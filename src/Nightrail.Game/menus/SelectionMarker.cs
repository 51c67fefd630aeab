namespace Nightrail.Game;

/// <summary>The glow over the control being laid out: it rides on the selected control and grows with it.</summary>
public sealed class SelectionMarker : Behaviour
{
    public Image? glow;

    public void Show(RectTransform? target, Sprite sprite)
    {
        if (!target.Exists() || !glow.Exists()) return;
        transform.SetParent(target.transform, false);
        glow.sprite = sprite;
        gameObject.SetActive(true);
    }

    public void Hide() => gameObject.SetActive(false);
}
