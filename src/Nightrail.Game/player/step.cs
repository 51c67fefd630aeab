namespace Nightrail.Game;

/// <summary>
/// The footstep hook of an avatar: the walk and run clips call <see cref="PlayStep"/> at each footfall and
/// crouch transitions force single steps. Until ground sounds exist it counts the steps it would play.
/// </summary>
public sealed class step : Behaviour
{
    public bool forzarPasos;
    public float delayWalk = 0.3f;
    public float delayRun = 0.2f;
    public float duracion;

    /// <summary>Footfalls that would have sounded since the avatar was made.</summary>
    public int stepsPlayed;

    private controlador? control;

    protected override void Start() => control = GetComponent<controlador>();

    /// <summary>A footfall of the walk (0) or run (anything else) clip.</summary>
    public void PlayStep(int value)
    {
        control ??= GetComponent<controlador>();
        if (control is null || Time.time < duracion) return;
        bool grounded = control.motor?.baseCharacterController is { isGrounded: true } || forzarPasos || !control.IsLocal;
        float r = control.RotarCaminarValue;
        var stick = ManageGame.mg?.joystick?.position ?? Vector2.Zero;
        bool walking = r > 0.9f && r < 1.1f && (!control.IsLocal || MathF.Abs(stick.X) > 0.3f || MathF.Abs(stick.Y) > 0.3f);
        if (!grounded || !(walking || r > 1.8f)) return;
        stepsPlayed++;
        duracion = Time.time + (value == 0 ? delayWalk : delayRun);
    }

    public void ForceStep(float volume)
    {
        if (control is { IsLocal: false }) return;
        stepsPlayed++;
        duracion = Time.time + delayRun / 1.5f;
    }
}
