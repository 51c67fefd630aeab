namespace Nightrail.Game;

/// <summary>Circles its object about a centre point, as the menu camera does over the night scenery.</summary>
public sealed class Orbit : Behaviour
{
    public Transform? center;
    public float rotSpeed = 0.05f;
    public float xSpread = 20f;
    public float zSpread = 20f;
    public float yOffset = 6f;
    public bool rotateClockwise;
    public float timer;

    protected override void Update()
    {
        timer += Time.deltaTime * rotSpeed;
        Place();
    }

    /// <summary>Puts the object at its point of the orbit for the current <see cref="timer"/>.</summary>
    public void Place()
    {
        var c = center.Exists() ? center.position : Vector3.Zero;
        float x = MathF.Cos(timer) * xSpread;
        if (rotateClockwise) x = -x;
        transform.position = c + new Vector3(x, yOffset, MathF.Sin(timer) * zSpread);
    }
}
