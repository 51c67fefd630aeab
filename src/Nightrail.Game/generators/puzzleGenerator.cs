namespace Nightrail.Game;

/// <summary>
/// The start panel's timing puzzle: a needle turns about a dial from the target mark, and the player
/// taps while it is over the mark, several times in a row; a miss starts the row again. Angles are
/// kept as numbers in [0, 360) rather than read back from the images, so the window's edges hit
/// exactly, and a window that crosses 0 (mark near 0 or 360) hits on both sides of it.
/// </summary>
public sealed class puzzleGenerator : Behaviour
{
    public float spotPoint = 20f;
    public float speedRotation = 180f;
    public int amount = 3;
    public Color succes = new(0.3f, 0.9f, 0.35f, 1f);
    public Color fail = new(0.95f, 0.25f, 0.2f, 1f);
    public Color normal = Color.white;
    public Image? bar;
    public Image? back;
    public Image? front;
    public Eventos? beging, end, close;
    public int actualAmount;
    public bool check;
    public bool resetPuzzle;
    public Button? buttonCancel;
    public bool cancelPuzzle;

    /// <summary>Where the mark and the needle point now, in degrees in [0, 360).</summary>
    public float markAngle, needleAngle;

    /// <summary>An attempt is running: only then does a tap count.</summary>
    public bool attempting;

    /// <summary>How the last attempt ended: true a hit, false a miss, none while running or before the first.</summary>
    public bool? lastHit;

    private const string Turn = "CheckPuzzle";

    /// <summary>The dial is up: from the first attempt until it is closed or complete.</summary>
    private bool open;

    protected override void Awake() => buttonCancel?.onClick.AddListener(CancelPuzzle);

    public void StartPuzzle()
    {
        if (resetPuzzle)
        {
            if (bar is not null) bar.fillAmount = 0f;
            actualAmount = 0;
            resetPuzzle = false;
        }
        cancelPuzzle = false;
        Tint(normal);
        if (IsComplete()) return;
        open = true;
        markAngle = needleAngle = Random.Range(20, 340);
        Show();
        // A tap left over from the last attempt's closing moments belongs to no attempt.
        check = false;
        attempting = true;
        lastHit = null;
        beging?.Accion();
        StartTask(Turn, CheckPuzzle());
    }

    public bool IsComplete() => actualAmount >= amount;

    public void Click()
    {
        if (attempting) check = true;
    }

    public void CancelPuzzle()
    {
        cancelPuzzle = resetPuzzle = true;
        attempting = open = false;
        StopTask(Turn);
        end?.Detener();
        beging?.Detener();
        close?.Accion();
    }

    // A pad has no screen to tap: A taps the dial and B closes it, as the menus take them. The panel has
    // the on-foot controls blocked meanwhile, so neither jumps nor crouches as well.
    protected override void Update()
    {
        if (!open) return;
        var pad = World.Input.Gamepad;
        if (!pad.anyButtonDown) return;
        if (pad.GetButtonDown(GamepadButton.A)) Click();
        else if (pad.GetButtonDown(GamepadButton.B)) CallbackButtonCancel();
    }

    public void CallbackButtonCancel()
    {
        if (buttonCancel.Exists()) buttonCancel.Press();
        else CancelPuzzle();
    }

    /// <summary>Whether a needle angle lies within the window about the mark; all angles in [0, 360).</summary>
    public static bool InWindow(float needle, float mark, float halfWidth)
    {
        float lo = Wrap(mark - halfWidth), hi = Wrap(mark + halfWidth);
        return lo <= hi ? needle >= lo && needle <= hi : needle >= lo || needle <= hi;
    }

    public static float Wrap(float angle)
    {
        angle %= 360f;
        if (angle < 0f) angle += 360f;
        // A hair below 0 plus a turn rounds up to 360 itself, which lies past every window's upper edge.
        return angle >= 360f ? 0f : angle;
    }

    private IEnumerator<Wait> CheckPuzzle()
    {
        check = false;
        while (true)
        {
            needleAngle = Wrap(needleAngle + speedRotation * Time.deltaTime);
            Show();
            yield return Wait.NextFrame;
            if (check) break;
        }
        attempting = false;
        bool hit = InWindow(needleAngle, markAngle, spotPoint);
        lastHit = hit;
        var mg = ManageGame.mg;
        var at = mg?.jugador.Exists() == true ? mg.jugador.transform.position : transform.position;
        if (hit)
        {
            if (mg?.sm is { chain: { } chain } sm) sm.PlayClipAtPoint(at, 0.7f, 10f, 20f, null, "global", chain, 1f);
            actualAmount++;
            Tint(succes);
        }
        else
        {
            if (mg?.sm is { failChain: { } failed } sm) sm.PlayClipAtPoint(at, 0.6f, 10f, 20f, null, "global", failed, 1f);
            actualAmount = 0;
            Tint(fail);
        }
        if (bar is not null) bar.fillAmount = amount > 0 ? Math.Min(1f, (float)actualAmount / amount) : 1f;
        end?.Accion();
    }

    private void Show()
    {
        Rotate(back, markAngle);
        Rotate(front, needleAngle);
    }

    // The dial turns clockwise on screen as the angle grows.
    private static void Rotate(Image? image, float angle)
    {
        if (image is not null) image.transform.localEulerAngles = new Vector3(0, 0, -angle);
    }

    private void Tint(Color c)
    {
        if (front is not null) front.color = c;
        // The mark is paler, so the needle stays visible while it lies over it.
        if (back is not null) back.color = new Color(c.r, c.g, c.b, c.a * 0.55f);
    }
}
