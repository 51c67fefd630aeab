namespace Nightrail.Engine.Tests;

/// <summary>A headless world with a captured log, entered on the test's thread for its lifetime.</summary>
public sealed class TestWorld : IDisposable
{
    private readonly World.WorldScope scope;

    public TestWorld(int seed = 7)
    {
        Log = new ListLogSink();
        World = new World(new WorldOptions { Seed = seed, Log = Log });
        scope = World.Enter();
    }

    public World World { get; }
    public ListLogSink Log { get; }

    public void Step(int frames = 1, float dt = 1f / 60f) => World.Run(frames, dt);

    public void Dispose() => scope.Dispose();
}

/// <summary>Writes what happens to a shared journal, to check the order of calls.</summary>
public class Recorder : Behaviour
{
    public List<string> Journal = new();
    public string Label = "";

    protected void Note(string what) => Journal.Add(Label.Length == 0 ? what : $"{Label}.{what}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

public class UpdatingRecorder : Recorder
{
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
}
