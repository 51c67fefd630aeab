namespace Nightrail.Game;

/// <summary>
/// Until the player camera exists, keeps the main camera at the local avatar's eye so the first
/// look at the scene is what the player would see.
/// </summary>
[LateUpdateOrder(LateUpdateOrder.Camera)]
public sealed class PlaceholderEye : Behaviour
{
    protected override void LateUpdate()
    {
        var mg = ManageGame.mg;
        if (!mg.Exists() || !mg.jugador.Exists()) return;
        // Handed over (the turret's sight has it): the camera is not at the eye.
        if (GetComponent<cam>() is { freeCam: true }) return;
        var eye = mg.jugador.transform.Find("eye");
        if (eye is not null) transform.position = eye.position;
    }
}
