namespace Nightrail.Game;

/// <summary>Destroys a list of scene objects, at once or after a wait of game time.</summary>
public sealed class destroy : Behaviour
{
    public float timeToWait;
    public List<GameObject> objToDestroy = new();

    public void Ejecutar()
    {
        if (timeToWait != 0f) Invoke(Destruir, timeToWait);
        else Destruir();
    }

    public void Destruir()
    {
        foreach (var o in objToDestroy)
            if (o.Exists()) Destroy(o);
    }
}
