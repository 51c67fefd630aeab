namespace Nightrail.Game;

/// <summary>
/// The countdown shown while a video is still loading: 30 seconds, in two digits. It raises <see cref="Stop"/>
/// as soon as a video is ready and <see cref="End"/> (switching itself off) when the time runs out. It counts
/// real time, so it goes on under a paused game.
/// </summary>
public sealed class temporizador : Behaviour
{
    public const int WaitSeconds = 30;

    public int tiempoDeEspera;
    public Text? texto;
    public SceneActionList End = new();
    public SceneActionList Stop = new();

    /// <summary>What tells it a video is ready; the manager's when unset.</summary>
    public Func<bool>? videoReady;

    private static readonly string[] TwoDigits = Enumerable.Range(0, 60).Select(s => s.ToString("00", System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    protected override void OnEnable()
    {
        tiempoDeEspera = WaitSeconds;
        if (texto is not null) texto.text = "30";
        StartTask("countdown", Countdown());
    }

    protected override void OnDisable() => StopTask("countdown");

    private IEnumerator<Wait> Countdown()
    {
        float since = 0f;
        while (true)
        {
            yield return Wait.NextFrame;
            if (tiempoDeEspera <= 0)
            {
                End.Invoke();
                gameObject.SetActive(false);
                yield break;
            }
            since += Time.unscaledDeltaTime;
            if (since >= 1f)
            {
                tiempoDeEspera--;
                if (texto is not null) texto.text = TwoDigits[((tiempoDeEspera % 60) + 60) % 60];
                // The rest of the frame carries over, so thirty seconds take thirty seconds at any frame rate.
                since -= 1f;
            }
            if (videoReady?.Invoke() ?? Publicidad.publicidad?.IsVideoReady() == true)
            {
                Stop.Invoke();
                yield break;
            }
        }
    }
}
