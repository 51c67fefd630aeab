using System.Numerics;

namespace Nightrail.Engine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> set by pressing or dragging
/// along the control. The fill and handle rectangles follow the value through their anchors.
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    private float current;
    private float lo, hi = 1f;

    public UIEvent<float> onValueChanged { get; } = new();
    /// <summary>Raised with the value when a pointer that was dragging the slider lets go.</summary>
    public UIEvent<float> onReleased { get; } = new();
    /// <summary>Whether a pointer holds the slider now (a value that moves the layout waits for the release).</summary>
    public bool held { get; private set; }
    public RectTransform? fillRect { get; set; }
    public RectTransform? handleRect { get; set; }
    public SliderDirection direction { get; set; } = SliderDirection.LeftToRight;
    public bool wholeNumbers { get; set; }

    public float minValue { get => lo; set { lo = value; Set(current, true); } }
    public float maxValue { get => hi; set { hi = value; Set(current, true); } }

    public float value
    {
        get => current;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        get => MathF.Abs(hi - lo) < 1e-9f ? 0f : (current - lo) / (hi - lo);
        set => Set(lo + (hi - lo) * Mathf.Clamp01(value), true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        float min = MathF.Min(lo, hi), max = MathF.Max(lo, hi);
        v = Math.Clamp(v, min, max);
        if (wholeNumbers) v = MathF.Round(v);
        bool changed = v != current;
        current = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        bool vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        bool reversed = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (fillRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (vertical) { if (reversed) min.Y = 1 - n; else max.Y = n; }
            else { if (reversed) min.X = 1 - n; else max.X = n; }
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect is not null)
        {
            float at = reversed ? 1 - n : n;
            handleRect.anchorMin = vertical ? new Vector2(0, at) : new Vector2(at, 0);
            handleRect.anchorMax = vertical ? new Vector2(1, at) : new Vector2(at, 1);
        }
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        PointerPressed();
        held = true;
        SetFromPointer(e.position);
    }

    public void OnPointerUp(PointerEventData e)
    {
        PointerReleased();
        if (!held) return;
        held = false;
        onReleased.Invoke(value);
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e.position);
    }

    // The track is the handle's parent (its slide area) if there is one, else the fill's, else the slider.
    private void SetFromPointer(Vector2 screen)
    {
        var track = handleRect?.transform.parent?.gameObject.GetComponent<RectTransform>()
            ?? fillRect?.transform.parent?.gameObject.GetComponent<RectTransform>()
            ?? GetComponent<RectTransform>();
        if (track is null) return;
        var local = track.ScreenToLocal(screen);
        var r = track.rect;
        bool vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        float n = vertical ? (local.Y - r.yMin) / MathF.Max(1e-6f, r.height) : (local.X - r.xMin) / MathF.Max(1e-6f, r.width);
        if (direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) n = 1 - n;
        normalizedValue = n;
    }
}
