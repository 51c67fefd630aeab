using System.Collections.Concurrent;

namespace Nightrail.Game;

/// <summary>
/// The objective pointer: an arrow with the distance in metres. Over the target while it is on screen;
/// pinned to the screen edge and turned towards it when it is off screen or behind. It switches itself
/// off when the target goes, when it is reached (if asked to), or when the objective at the target's
/// place is done. Drawn after the camera has moved for the frame.
/// </summary>
[LateUpdateOrder(LateUpdateOrder.ScreenPointers)]
public class pointer : Behaviour
{
    public float xCenter, yCenter;
    public Canvas? canvas;
    public float screenSlope;
    public float halfSize;
    public Camera? cam;
    public Transform? target;
    public RectTransform? arrow;
    public Text? texto;
    public RectTransform? label;
    public float dis;
    public bool useRotation = true;
    public float minDistance = 5f;
    public bool useDisToDesactive;
    public float howMuchDownTextDis = 1.3f;
    public bool showPointer;

    private ManageEvent? hub;
    private int shownMetres = int.MinValue;

    protected override void Awake()
    {
        if (transform.childCount > 0) arrow = transform.GetChild(0).GetComponent<RectTransform>();
        if (arrow is not null) halfSize = arrow.sizeDelta.X * 2f;
        if (texto is not null) label ??= texto.GetComponent<RectTransform>();
    }

    protected override void OnEnable()
    {
        hub = ManageEvent.eventos;
        hub?.CancelPointer.AddListener(CheckPointer);
    }

    protected override void OnDisable()
    {
        hub?.CancelPointer.RemoveListener(CheckPointer);
        hub = null;
    }

    public void StartTargetPointer()
    {
        showPointer = false;
        if (!target.Exists() || !target.gameObject.activeInHierarchy) return;
        Show(true);
        showPointer = true;
    }

    public void StopTargetPointer() => showPointer = false;

    public void PointerTarget(Transform? target) => this.target = target;

    public void CheckPointer(Transform? location)
    {
        if (!target.Exists() || !location.Exists()) return;
        var at = location.GetComponent<Location>();
        var mine = target.GetComponent<Location>();
        if (at is null || mine is null) return;
        if (at.idLocation == mine.idLocation) showPointer = false;
    }

    public Vector2 ProjectToEdge(float x, float y)
    {
        // Before the first drawn frame the centre is not known yet: take it from the canvas rather than pin to a zero-sized screen.
        if (xCenter <= 0f || yCenter <= 0f) Measure(ScreenProjection.CanvasSize(canvas));
        return ScreenProjection.ToEdge(x, y, new Vector2(xCenter * 2f, yCenter * 2f), halfSize);
    }

    private void Measure(Vector2 size)
    {
        xCenter = size.X / 2f;
        yCenter = size.Y / 2f;
        screenSlope = size.Y / size.X;
    }

    public float CalculateAngle(float x1, float y1, float x2, float y2) => ScreenProjection.Angle(x1, y1, x2, y2);

    protected override void LateUpdate() => Draw();

    /// <summary>One frame of the pointer; public so that the frame's pass can be measured.</summary>
    public void Draw()
    {
        if (!showPointer)
        {
            Show(false);
            return;
        }
        var size = ScreenProjection.CanvasSize(canvas);
        Measure(size);
        if (!target.Exists())
        {
            showPointer = false;
            return;
        }
        if (!target.gameObject.activeInHierarchy) showPointer = false;
        var camera = cam ?? Camera.main;
        if (camera is null || arrow is null) return;

        var point = ScreenProjection.Project(camera, target.position, size, out bool offScreen);
        float x = point.X, y = point.Y;
        if (offScreen)
        {
            var edge = ProjectToEdge(x, y);
            arrow.anchoredPosition = edge;
            float turn = useRotation ? CalculateAngle(xCenter, yCenter, x, y) : 270f;
            arrow.transform.localEulerAngles = new Vector3(0, 0, turn);
            (x, y) = (edge.X, edge.Y);
        }
        else
        {
            arrow.anchoredPosition = new Vector2(x, y);
            arrow.transform.localEulerAngles = new Vector3(0, 0, 270f);
        }
        if (label is not null) label.anchoredPosition = new Vector2(x, y - halfSize / howMuchDownTextDis);

        dis = Vector3.Distance(camera.transform.position, target.position);
        int metres = (int)MathF.Round(dis);
        if (texto is not null && metres != shownMetres)
        {
            shownMetres = metres;
            texto.text = Metres(metres);
        }
        Show(dis > 1f);
        if (useDisToDesactive && dis < minDistance) showPointer = false;
    }

    // Distances repeat as the player walks: keep each label once rather than build a string per frame.
    // Shared by every world of the process (tests run several at once), so it must take concurrent writers.
    private static readonly ConcurrentDictionary<int, string> MetreLabels = new();

    private static string Metres(int m) => MetreLabels.GetOrAdd(m, static k => $"{k}m");

    private void Show(bool on)
    {
        if (arrow is not null && arrow.gameObject.activeSelf != on) arrow.gameObject.SetActive(on);
        if (label is not null && label.gameObject.activeSelf != on) label.gameObject.SetActive(on);
    }
}

/// <summary>A second objective pointer, alike in every way.</summary>
public sealed class newPointer : pointer { }
