/*
 * Each LateUpdate, Draw projects the target onto the canvas and moves the marker there, or hides
 * marker and text when there is nothing to point at. StartTargetPointer must run once owner and
 * target are set: it finds the marker, builds the label and raises the pointerTarget flag that
 * Draw checks.
 */
namespace Nightrail.Game;

/// <summary>Another player's name, floating over that player's head while the avatar is on screen.</summary>
[LateUpdateOrder(LateUpdateOrder.ScreenPointers)]
public sealed class PointerName : Behaviour
{
    public string owner = "";
    public Canvas? canvas;
    public Camera? cam;
    public Transform? target;
    public RectTransform? marker;
    public Text? texto;
    public bool pointerTarget;
    public new string name = "";

    public void StartTargetPointer()
    {
        if (transform.childCount > 0) marker = transform.GetChild(0).GetComponent<RectTransform>();
        // Hidden until Draw has worked out a position, so the name does not appear at an old
        // place.
        Show(false, false);
        if (!target.Exists()) return;
        pointerTarget = true;
        // Escaped so that markup inside a nickname is shown as text between the colour tags.
        name = $"{ManageGame.NameColour}{RichText.Escape(NickNames.Shown(owner))}{ManageGame.EndColour}";
        if (texto is not null) texto.text = name;
    }

    /// <summary>
    /// Only lowers the flag; the next Draw does the hiding.
    /// </summary>
    public void StopTargetPointer() => pointerTarget = false;

    public void PointerTarget(Transform? target) => this.target = target;

    protected override void LateUpdate() => Draw();

    public void Draw()
    {
        var camera = cam ?? Camera.main;
        if (!pointerTarget || !target.Exists() || camera is null)
        {
            Show(false, false);
            return;
        }
        var size = ScreenProjection.CanvasSize(canvas);
        var point = ScreenProjection.Project(camera, target.position, size, out bool offScreen);
        // Off screen the name has nowhere to be: marker and text both go.
        if (offScreen)
        {
            Show(false, false);
            return;
        }
        Show(true, true);
        if (marker is not null) marker.anchoredPosition = point;
        // Comparing references skips the assignment while the text still holds this very string,
        // without reading its characters.
        if (texto is not null && !ReferenceEquals(texto.text, name)) texto.text = name;
    }

    private void Show(bool markerOn, bool textOn)
    {
        if (marker is not null && marker.gameObject.activeSelf != markerOn) marker.gameObject.SetActive(markerOn);
        if (texto is not null && texto.gameObject.activeSelf != textOn) texto.gameObject.SetActive(textOn);
    }
}
