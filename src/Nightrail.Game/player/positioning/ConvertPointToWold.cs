namespace Nightrail.Game;

/// <summary>
/// Lines objects up with a point of the screen: on enabling, each object's x becomes the world x of the
/// screen point (width / <see cref="amount"/>, 0) on the camera's near plane, times <see cref="multiplier"/>.
/// </summary>
public sealed class ConvertPointToWold : Behaviour
{
    public float amount = -2.5f;
    public float multiplier = 1f;
    public Transform?[] objs = [];
    public Transform? parent;
    public Camera? camera;

    protected override void OnEnable()
    {
        var cm = camera.Exists() ? camera : Camera.main;
        if (cm is null || amount == 0f) return;
        var w = cm.ScreenToWorldPoint(new Vector3(cm.pixelWidth / amount, 0f, cm.nearClipPlane));
        foreach (var o in objs)
        {
            if (!o.Exists()) continue;
            o.position = o.position with { X = w.X * multiplier };
            if (parent.Exists()) o.SetParent(parent, true);
        }
    }

    public void SetAmountToDivide(float amount) => this.amount = amount;

    public void SetRotationX(float a) => Turn(0, a);
    public void SetRotationY(float a) => Turn(1, a);
    public void SetRotationZ(float a) => Turn(2, a);

    private void Turn(int axis, float a)
    {
        foreach (var o in objs)
        {
            if (!o.Exists()) continue;
            var e = o.eulerAngles;
            o.eulerAngles = axis switch { 0 => e with { X = a }, 1 => e with { Y = a }, _ => e with { Z = a } };
        }
    }
}
