namespace Nightrail.Game;

/// <summary>
/// The floating movement stick of the local player. A finger that goes down in the touch zone places
/// the ring and knob under itself and fades them in; dragging moves the knob within <see cref="radio"/>
/// and gives the movement vector; lifting fades the stick out and glides the knob back. The controller
/// and the motor read <see cref="position"/> and <see cref="position1"/> every frame; the keyboard
/// writes the same vector through <see cref="SetKeyboardVector"/>, with the pad's stick (<see cref="SetPadVector"/>) added.
/// </summary>
public sealed class myJoystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    // Our pointers are touches with finger ids from 0 up (the mouse included), so "free" is always -1.
    private const float FreeMarker = -1f;
    private const float ShownAlpha = 0.35f;

    public bool stopAdelante, stopDerechaDelante, stopDerecha, stopDerechaAtras, stopAtras, stopIzquierdaAtras, stopIzquierda, stopIzquierdaDelante;
    public bool habilitado;
    /// <summary>[0] the base ring, [1] the knob, [2] the touch zone.</summary>
    public GameObject[] joyStick = [];
    public float velocidadAparecer = 2f;
    public float tiempoVolver = 0.1f;
    public float radio;
    public Vector2 centro;
    public RectTransform?[] rect = new RectTransform?[3];
    public Image?[] _image = new Image?[2];
    public float toqueId = FreeMarker;
    public float amount = FreeMarker;
    public Vector2 position;
    public Vector2 position1;
    public bool bloqueado;
    public controlador? control;
    /// <summary>The player's transparency from the button layout; it multiplies the shown stick's opacity.</summary>
    public float transparencia = 1f;

    /// <summary>Whether the keyboard wrote the vector this frame (a finger on the stick takes precedence).</summary>
    private bool keyboardDriven;

    /// <summary>The pad's left stick, added to the keys' vector when the keyboard's controls write it.</summary>
    private Vector2 padVector;

    private bool AnyStop => stopAdelante || stopDerechaDelante || stopDerecha || stopDerechaAtras || stopAtras || stopIzquierdaAtras || stopIzquierda || stopIzquierdaDelante;

    /// <summary>True while a finger holds the stick.</summary>
    public bool Held => toqueId != amount;

    protected override void OnEnable() => habilitado = true;
    protected override void OnDisable() => habilitado = false;

    protected override void Start() => StartTask("Load", Load());

    // One frame after start, so the layout has settled.
    private IEnumerator<Wait> Load()
    {
        yield return Wait.NextFrame;
        Setup();
    }

    /// <summary>Takes the stick's parts and hides them; the first frame does it unless a test needs it sooner.</summary>
    public void Setup()
    {
        for (int i = 0; i < 2 && i < joyStick.Length; i++) _image[i] = joyStick[i].Exists() ? joyStick[i].GetComponent<Image>() : null;
        for (int i = 0; i < 3 && i < joyStick.Length; i++) rect[i] = joyStick[i].Exists() ? joyStick[i].GetComponent<RectTransform>() : null;
        foreach (var img in _image)
            if (img is not null) img.color = img.color with { a = 0f };
        radio = rect[0] is { } ring ? ring.sizeDelta.X / 1.9f : 1f;
        amount = toqueId = FreeMarker;
        var player = ManageGame.mg?.jugador;
        if (player.Exists()) control = player.GetComponent<controlador>();
    }

    public void OnPointerDown(PointerEventData data)
    {
        if (toqueId != amount || bloqueado || PlayerPause.GamePaused) return;
        toqueId = data.pointerId;
        AjustarPos(ToZone(data.position));
    }

    public void OnDrag(PointerEventData data)
    {
        if (bloqueado || PlayerPause.GamePaused || data.pointerId != (int)toqueId || !Held) return;
        ActualPos(ToZone(data.position));
    }

    /// <summary>A drag of the finger holding the stick (the interface's drag events arrive here too).</summary>
    public void OnPointerDrag(PointerEventData data) => OnDrag(data);

    public void OnPointerUp(PointerEventData data)
    {
        if (data.pointerId == (int)toqueId && Held) ResetJoy();
    }

    private Vector2 ToZone(Vector2 screen) => rect[2] is { } zone ? zone.ScreenToLocal(screen) : screen;

    public void AjustarPos(Vector2 newPos)
    {
        if (bloqueado) return;
        StartTask("ControlAlpha", ControlAlpha());
        if (rect[0] is { } ring) ring.anchoredPosition = newPos;
        if (rect[1] is { } knob) knob.anchoredPosition = newPos;
        centro = newPos;
        ReleaseIfNoTouch();
    }

    public void ActualPos(Vector2 newPos)
    {
        if (bloqueado) return;
        var offset = newPos - centro;
        float r = MathF.Max(radio, 1e-4f);
        if (offset.Length() > r) offset = offset / offset.Length() * r;
        if (rect[1] is { } knob) knob.anchoredPosition = centro + offset;
        position1 = offset / r;
        position = AnyStop ? Vector2.Zero : position1;
        keyboardDriven = false;
        ReleaseIfNoTouch();
    }

    // A finger lost without an up event: the stick lets go on the next placement or drag.
    private void ReleaseIfNoTouch()
    {
        if (Input.touchCount > 0) return;
        toqueId = FreeMarker;
        ResetJoy();
    }

    public void ResetJoy()
    {
        position = position1 = Vector2.Zero;
        keyboardDriven = false;
        toqueId = amount;
        StopTask("FadeIn");
        StopTask("FadeOut");
        if (habilitado && gameObject.activeInHierarchy)
        {
            StartTask("FadeOut", FadeOut());
            StartTask("Volver", GlideBack());
        }
    }

    public void Lock()
    {
        position = position1 = Vector2.Zero;
        bloqueado = true;
        toqueId = amount;
        ResetJoy();
    }

    public void Unlock()
    {
        bloqueado = false;
        Corregir();
    }

    public void Corregir()
    {
        if (Input.touchCount > 0) return;
        toqueId = FreeMarker;
        ResetJoy();
    }

    /// <summary>
    /// The keyboard's movement vector, written into the same outputs a finger drives (stops and the lock
    /// apply alike). A finger on the stick wins; releasing the keys returns the stick to rest.
    /// </summary>
    public void SetKeyboardVector(Vector2 v)
    {
        if (Held) return;
        v += padVector;
        if (bloqueado || PlayerPause.GamePaused) v = Vector2.Zero;
        if (v.LengthSquared() > 1f) v = Vector2.Normalize(v);
        if (v == Vector2.Zero)
        {
            if (!keyboardDriven) return;
            position = position1 = Vector2.Zero;
            keyboardDriven = false;
            return;
        }
        position1 = v;
        position = AnyStop ? Vector2.Zero : v;
        keyboardDriven = true;
    }

    /// <summary>The pad's stick for this frame; it reaches the outputs with the keys' vector, by the same rules.</summary>
    public void SetPadVector(Vector2 v) => padVector = float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : Vector2.Zero;

    private IEnumerator<Wait> ControlAlpha()
    {
        yield return Wait.NextFrame;
        StopTask("Volver");
        StopTask("FadeIn");
        StopTask("FadeOut");
        StartTask("FadeIn", FadeIn());
    }

    private float RingAlpha => _image[0]?.color.a ?? 0f;

    private void SetAlpha(float a)
    {
        var baseColour = _image[0]?.color ?? Color.white;
        foreach (var img in _image)
            if (img is not null) img.color = baseColour with { a = a };
    }

    private IEnumerator<Wait> FadeIn()
    {
        float a = RingAlpha;
        float shown = ShownAlpha * transparencia;
        while (a < shown)
        {
            if (Input.touchCount == 0)
            {
                StartTask("FadeOut", FadeOut());
                yield break;
            }
            a += velocidadAparecer * Time.deltaTime;
            SetAlpha(MathF.Min(a, shown));
            yield return Wait.NextFrame;
        }
        SetAlpha(shown);
    }

    private IEnumerator<Wait> FadeOut()
    {
        float a = RingAlpha;
        while (a > 0f)
        {
            a -= velocidadAparecer * Time.deltaTime;
            SetAlpha(MathF.Max(a, 0f));
            if (a <= 0f) break;
            yield return Wait.NextFrame;
        }
        SetAlpha(0f);
    }

    private IEnumerator<Wait> GlideBack()
    {
        float t = 0f;
        while (RingAlpha > 0f && t < 1f)
        {
            float c = Mathf.Clamp01(t);
            float s = 3f * c * c - 2f * c * c * c;
            if (rect[1] is { } knob) knob.anchoredPosition = knob.anchoredPosition * (1f - s) + centro * s;
            t += tiempoVolver * Time.deltaTime;
            yield return Wait.NextFrame;
        }
    }
}
