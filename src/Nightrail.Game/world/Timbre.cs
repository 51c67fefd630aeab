/*
 * Touching the bell only sends an interaction request. The sound is made in Accion when the
 * interaction comes back, and the object playing it is kept in soundClone so the next ring can
 * find it.
 */
namespace Nightrail.Game;

/// <summary>A bell: rings on every client each time anyone touches it; a new ring stops the last one.</summary>
public sealed class Timbre : PickupObj, IInteractuable
{
    public AudioClip? sound;
    public GameObject? soundClone;

    public void Interactuar()
    {
        gameObject.layer = Layers.Default;
        RequestInteraction(DeliveryTarget.ToAllViaServer);
    }

    public override void InteractuarRpc(string owner)
    {
        // Puts back the layer that Interactuar replaced with Default while the request was under
        // way.
        gameObject.layer = originalLayer;
        Accion();
    }

    public override void InteractuarRpcClone(string owner) => Accion();

    public void Accion()
    {
        // Cutting the old sound comes before the early return, so a bell with no sound set still
        // shows its caption.
        if (soundClone.Exists()) DestroyImmediate(soundClone);
        Captions.Raise(CaptionSound.Bell, transform.position);
        if (ManageGame.mg?.sm is not { } sm || sound is null) return;
        sm.PlayClipAtPointOut(out var made, transform.position, 0.7f, 8f, 30f, null, "local", sound, 1f, playAudio: true);
        soundClone = made.Exists() ? made.gameObject : null;
    }
}
