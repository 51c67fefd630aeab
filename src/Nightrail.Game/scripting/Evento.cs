namespace Nightrail.Game;

/// <summary>One timed action of a list: its scene actions run <see cref="tiempo"/> seconds of game time after it starts.</summary>
public sealed class Evento
{
    public float tiempo;
    public SceneActionList evento = new();

    /// <summary>The pending run was cancelled.</summary>
    public bool ignorar;

    private TaskRecord? timer;

    /// <summary>Starts a fresh run on the component that owns the timers; a delay of 0 runs at once.</summary>
    public void Ejecutar(Behaviour owner)
    {
        ignorar = false;
        if (tiempo <= 0f)
        {
            evento.Invoke();
            return;
        }
        timer = owner.StartTask(Run());
    }

    /// <summary>Cancels the pending run, if any.</summary>
    public void Detener(Behaviour owner)
    {
        ignorar = true;
        if (timer is not null) owner.StopTask(timer);
        timer = null;
    }

    private IEnumerator<Wait> Run()
    {
        yield return Wait.Seconds(tiempo);
        timer = null;
        if (!ignorar) evento.Invoke();
    }
}
