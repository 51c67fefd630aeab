namespace Nightrail.Game;

/// <summary>
/// A scene's list of timed actions, started with <see cref="Accion"/> and cancelled with <see cref="Detener"/>.
/// Every action runs on its own delay; the timers belong to this component and die with its object.
/// </summary>
public sealed class Eventos : Behaviour
{
    public bool ExecuteInStart;
    public Evento[] eventos = [];

    protected override void Start()
    {
        if (ExecuteInStart) Accion();
    }

    /// <summary>Starts every action at once, in order; nothing on an inactive object.</summary>
    public void Accion()
    {
        if (eventos.Length == 0 || !gameObject.activeInHierarchy) return;
        foreach (var e in eventos) e?.Ejecutar(this);
    }

    public void Detener()
    {
        foreach (var e in eventos) e?.Detener(this);
    }
}
