namespace Nightrail.Game.Tests.menus;

/// <summary>
/// A headless world showing the button layout screen (or the game, for the HUD side), at a chosen
/// screen size, with fingers and the mouse fed through the same tracker the window uses.
/// </summary>
public sealed class LayoutTestWorld : IDisposable, IInputSlot
{
    public const float Dt = 1f / 60f;
    private readonly GameTestWorld inner;
    private readonly TouchTracker tracker = new();
    private readonly Dictionary<int, Vector2> fingers = new();

    /// <param name="store">The settings, shared between worlds to play a restart; a fresh one when none.</param>
    public LayoutTestWorld(SettingsStore? store = null, int width = 1920, int height = 1080, bool game = false)
    {
        inner = new GameTestWorld(settings: store is null ? null : _ => store);
        World.InputBackend = this;
        World.Input.ScreenWidth = width;
        World.Input.ScreenHeight = height;
        if (game) inner.BootToGame();
        else World.Scenes.LoadScene(LayoutEditorScreen.SceneName);
        Step(3);
    }

    public World World => inner.World;
    public ListLogSink Log => inner.Log;
    public SettingsStore Settings => World.Settings;

    public CustomizeButton Editor => Find<CustomizeButton>();
    public SimpleButton Button(string nameButton) => Array.Find(Editor.buttons, b => b.NameButton == nameButton) as SimpleButton
        ?? throw new InvalidOperationException($"no editable button {nameButton}");

    /// <summary>A component of the running scenes, the first one found.</summary>
    public static T Find<T>() where T : class =>
        World.Current.Scenes.FindObjectOfType<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} in the scene");

    public void Step(int frames = 1) => World.Run(frames, Dt);

    public void Down(int finger, Vector2 at) => fingers[finger] = at;
    public void Move(int finger, Vector2 at) => fingers[finger] = at;
    public void Up(int finger) => fingers.Remove(finger);

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over some frames, and lets go unless told to hold.</summary>
    public void Drag(int finger, Vector2 from, Vector2 to, int frames = 8, bool hold = false)
    {
        Down(finger, from);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            Move(finger, Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
        if (hold) return;
        Up(finger);
        Step();
    }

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
