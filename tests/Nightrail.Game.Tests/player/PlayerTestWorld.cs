namespace Nightrail.Game.Tests.player;

/// <summary>
/// The game scene booted headless with fingers that tests put down, move and lift: they reach the
/// interface and the touch list through the same tracker the window uses. Screen 1920×1080, 60 frames a second.
/// </summary>
public sealed class PlayerTestWorld : IDisposable, IInputSlot
{
    public const float Dt = 1f / 60f;
    private readonly GameTestWorld inner;
    private readonly TouchTracker tracker = new();
    private readonly Dictionary<int, Vector2> fingers = new();

    public PlayerTestWorld(int seed = 11, Action<World>? before = null)
    {
        inner = new GameTestWorld(seed);
        World.InputBackend = this;
        before?.Invoke(World);
        inner.BootToGame();
        Step(3);
    }

    public World World => inner.World;
    public ListLogSink Log => inner.Log;
    public ManageGame Mg => ManageGame.mg!;
    public GameObject Avatar => Mg.jugador!;
    public controlador Control => Avatar.GetComponent<controlador>()!;
    public motor Motor => Avatar.GetComponent<motor>()!;
    public Animator Anim => Control.anim!;
    public myJoystick Joystick => Mg.joystick!;
    public inputMobile Buttons => Mg.inputMobile!;
    public cam Cam => Camera.main!.GetComponent<cam>()!;
    public LookBack LookBackMove => Camera.main!.GetComponent<LookBack>()!;

    public void Step(int frames = 1) => World.Run(frames, Dt);

    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Dt));

    public void Down(int finger, Vector2 at) => fingers[finger] = at;
    public void Move(int finger, Vector2 at) => fingers[finger] = at;
    public void Up(int finger) => fingers.Remove(finger);

    /// <summary>A finger dragged from one point to another over some frames, held at the end.</summary>
    public void Drag(int finger, Vector2 from, Vector2 to, int frames)
    {
        Down(finger, from);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            Move(finger, Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
    }

    public void Press(string key) => World.Input.PressKey(key);
    public void Release(string key) => World.Input.ReleaseKey(key);

    void IInputSlot.Poll(World world)
    {
        tracker.BeginFrame();
        foreach (var (id, p) in fingers) tracker.Report(id, p);
        tracker.EndFrame();
        world.Input.ReplaceTouches(tracker.Touches);
        world.UI.Events.Process();
    }

    public void Dispose() => inner.Dispose();
}
