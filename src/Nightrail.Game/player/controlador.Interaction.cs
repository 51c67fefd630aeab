namespace Nightrail.Game;

/// <summary>The controller's interaction rays: a quick tap on an object, and the camera's aim with the pick-up button.</summary>
public sealed partial class controlador
{
    private const float TapSeconds = 0.2f;

    private static bool LookBackRunning => Camera.main is { } c && c.GetComponent<LookBack>() is { isExecute: true };

    // Layer 0 marks a request in flight: the interaction rays never test it, whatever the scene set.
    private int PickMask => layerPickUp & ~1;

    private static bool OverUI(Vector2 screen) => ManageGame.mg?.mt is { } mt && mt.IsOverUI(screen);

    /// <summary>
    /// Taps: our mouse is reported as a touch, so one path serves fingers and clicks. A touch that began
    /// off the interface and ends there within the tap window casts a ray through its point.
    /// </summary>
    private void TapInteraction()
    {
        if (PlayerPause.GamePaused) return;
        for (int i = 0; i < Input.touchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.phase == TouchPhase.Began && !OverUI(touch.position))
            {
                tiempoPick = Time.time;
                fingerIdPick = touch.fingerId;
            }
            bool tap = Time.time - tiempoPick <= TapSeconds && touch.fingerId == fingerIdPick
                && touch.phase is TouchPhase.Ended or TouchPhase.Canceled && !OverUI(touch.position);
            if (!tap || !FreeToAct || LookBackRunning || Camera.main is not { } c) continue;
            if (Physics.Raycast(c.ScreenPointToRay(touch.position), out var h, 3.1f, PickMask, QueryTriggerInteraction.Collide)) Interactuar(h);
            fingerIdPick = -1;
        }
    }

    private void AimInteraction()
    {
        var buttons = inputMobile;
        if (Camera.main is { } c
            && Physics.Raycast(c.transform.position, c.transform.forward, out var h, 3.5f, PickMask, QueryTriggerInteraction.Collide)
            && FreeToAct && !PlayerPause.GamePaused && !LookBackRunning && h.collider.CompareTag(TagPickup))
        {
            interactuar = true;
            buttons?.ShowPickup(true);
            if (buttons is { accion: true })
            {
                Interactuar(h);
                buttons.accion = false;
            }
            return;
        }
        if (buttons is not null) buttons.accion = false;
        interactuar = false;
        buttons?.ShowPickup(false);
    }

    /// <summary>Hands the interaction to every component of the hit object that takes one.</summary>
    public void Interactuar(RaycastHit h)
    {
        if (PlayerDead || h.collider is null || !h.collider.CompareTag(TagPickup) || haciendo || mascara) return;
        foreach (var target in h.collider.gameObject.GetComponents<IInteractuable>()) target.Interactuar();
    }
}

/// <summary>What the player can interact with: every interactable object answers this.</summary>
public interface IInteractuable
{
    void Interactuar();
}
