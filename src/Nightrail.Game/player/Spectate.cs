namespace Nightrail.Game;

/// <summary>
/// Watching the living teammates while dead online. It sits on the death screen, so it runs only while
/// that screen shows: the watch button (or the left and right arrow keys, free while the dead player's
/// joystick is locked) steps the camera through the standing copies in name order, the camera glides to
/// the watched one's eye, and a label names him. Hiding the death screen (the revival) gives the camera
/// back to the player's own head. Local to the dead player's client; nothing is sent.
/// </summary>
[LateUpdateOrder(LateUpdateOrder.FollowsCamera)]
public sealed class Spectate : Behaviour, ISessionReportSource
{
    /// <summary>How fast the camera closes on the watched eye (per second, exponential).</summary>
    public float followRate = 8f;
    public Text? label;
    /// <summary>The strip behind the name, shown with it.</summary>
    public GameObject? namePanel;
    /// <summary>The watch button: shown only when there is someone to watch.</summary>
    public GameObject? button;
    /// <summary>The parts of the death screen that would cover the view (the shade, the big text).</summary>
    public GameObject?[] hideWhileWatching = [];

    public const string PreviousKey = KeyNames.Left, NextKey = KeyNames.Right;

    private static readonly string[] WatchingText = ["Watching {0}", "Observando a {0}", "Наблюдаешь: {0}", "Observando {0}"];

    private readonly List<NetworkView> candidates = new();
    private static readonly Comparison<NetworkView> ByName = static (a, b) => string.CompareOrdinal(NameOf(a), NameOf(b));
    private NetworkView? watched;
    private Transform? eye;
    private Transform? camera;
    private Transform? homeParent;
    private Vector3 homePosition;
    private Quaternion homeRotation;
    private bool homeFreeCam;

    /// <summary>The nickname of the watched player; null while he watches nothing.</summary>
    public string? WatchedName => watched.Exists() ? NameOf(watched!) : null;

    public bool Watching => watched.Exists();

    private static string NameOf(NetworkView v) => v.Owner?.NickName ?? "";

    /// <summary>Whether watching makes sense here: online, dead, not yet rising, and someone stands.</summary>
    public bool CanWatch => Dead && CollectLiving() > 0;

    private static bool Dead => ManageGame.mg is { IsMultiplayer: true, ph: { muerto: true, Revival: RevivalPhase.None } };

    /// <summary>Steps to the next (or, with -1, the previous) standing teammate; with nobody standing the view goes home.</summary>
    public void Next(int step = 1)
    {
        if (!Dead || CollectLiving() == 0)
        {
            Stop();
            return;
        }
        int at = watched is null ? -1 : candidates.IndexOf(watched);
        int next = at < 0 ? (step >= 0 ? 0 : candidates.Count - 1) : ((at + step) % candidates.Count + candidates.Count) % candidates.Count;
        Watch(candidates[next]);
    }

    public void NextButton() => Next(1);

    /// <summary>While the death screen shows: whether teammates can be watched, and whom the camera follows.</summary>
    void ISessionReportSource.AddTo(SessionReport report)
    {
        var s = report.Section("spectate");
        s["canWatch"] = CanWatch;
        s["watching"] = WatchedName;
    }

    /// <summary>Gives the camera back to the player's own head.</summary>
    public void Stop()
    {
        if (!watched.Exists() && camera is null) { ShowWatching(false); return; }
        watched = null;
        eye = null;
        if (camera.Exists())
        {
            camera!.SetParent(homeParent, false);
            camera.localPosition = homePosition;
            camera.localRotation = homeRotation;
            if (camera.GetComponent<cam>() is { } look) look.freeCam = homeFreeCam;
        }
        camera = null;
        ShowWatching(false);
    }

    protected override void OnEnable()
    {
        ShowWatching(false);
        if (button.Exists()) button!.SetActive(CanWatch);
    }

    protected override void OnDisable() => Stop();

    protected override void Update()
    {
        var input = World.Input;
        if (input.GetKeyDown(NextKey)) Next(1);
        else if (input.GetKeyDown(PreviousKey)) Next(-1);
        // Teammates fall and rise while this one waits: the button shows only with someone to watch.
        if (button.Exists())
        {
            bool can = CanWatch;
            if (button!.activeSelf != can) button.SetActive(can);
        }
    }

    protected override void LateUpdate()
    {
        if (!watched.Exists()) { if (camera is not null) Stop(); return; }
        if (!Dead) { Stop(); return; }
        if (!Standing(watched!)) { Next(1); if (!watched.Exists()) return; }
        if (!eye.Exists() || !camera.Exists()) { Stop(); return; }
        float k = 1f - MathF.Exp(-followRate * Time.deltaTime);
        camera!.position = Vector3.Lerp(camera.position, eye!.position, k);
        camera.rotation = Quaternion.Slerp(camera.rotation, eye.rotation, k);
    }

    private void Watch(NetworkView view)
    {
        var body = view.GetComponent<controlador>();
        var pivot = body?.posCamara.Length > 0 ? body.posCamara[0] : null;
        var target = pivot is null ? view.transform : PlayerRig.CameraHolderOf(pivot) ?? pivot;
        if (camera is null && Camera.main?.transform is { } main)
        {
            // The camera hangs under the player's own rig: keep where, to hang it back at the revival.
            camera = main;
            homeParent = main.parent;
            homePosition = main.localPosition;
            homeRotation = main.localRotation;
            var look = main.GetComponent<cam>();
            homeFreeCam = look?.freeCam ?? false;
            if (look is not null) look.freeCam = true;
            main.SetParent(null, true);
        }
        watched = view;
        eye = target;
        if (label.Exists())
        {
            int language = Math.Clamp(SaveLoad.idioma, 0, WatchingText.Length - 1);
            label!.text = string.Format(WatchingText[language], NickNames.Shown(NameOf(view)));
        }
        ShowWatching(true);
    }

    private void ShowWatching(bool on)
    {
        var shown = namePanel.Exists() ? namePanel : label.Exists() ? label!.gameObject : null;
        if (shown is not null && shown.activeSelf != on) shown.SetActive(on);
        foreach (var part in hideWhileWatching)
            if (part.Exists()) part!.SetActive(!on);
    }

    /// <summary>Fills the standing teammates' views, in name order; returns how many.</summary>
    private int CollectLiving()
    {
        candidates.Clear();
        if (ManageGame.mg is not { } mg) return 0;
        foreach (var view in mg.jugadores)
            if (view.Exists() && !view.IsMine && Standing(view)) candidates.Add(view);
        if (candidates.Count > 1) candidates.Sort(ByName);
        return candidates.Count;
    }

    private static bool Standing(NetworkView view) => view.GetComponent<DataMultiplayer>() is not { IsDown: true };
}
