namespace Nightrail.Game;

/// <summary>One timed action of a list: its scene actions run <see cref="tiempo"/> seconds of game time after it starts.</summary>
public sealed class Evento
{
    public float tiempo;
    public SceneActionList evento = new();

    /// <summary>The pending run was cancelled.</summary>
    public bool ignorar;

    private TaskRecord? timer;

    // Each stop ends a generation: a run started before it never acts, even when a later start clears
    // the flag and an earlier start's timer is still counting.
    private int generation;

    /// <summary>Starts a fresh run on the component that owns the timers; a delay of 0 runs at once.</summary>
    public void Ejecutar(Behaviour owner)
    {
        ignorar = false;
        if (tiempo <= 0f)
        {
            evento.Invoke();
            return;
        }
        timer = owner.StartTask(Run(generation));
    }

    /// <summary>Cancels every pending run, however many starts are still counting.</summary>
    public void Detener(Behaviour owner)
    {
        ignorar = true;
        generation++;
        if (timer is not null) owner.StopTask(timer);
        timer = null;
    }

    private IEnumerator<Wait> Run(int startedIn)
    {
        yield return Wait.Seconds(tiempo);
        if (startedIn != generation) yield break;
        timer = null;
        if (!ignorar) evento.Invoke();
    }
}
