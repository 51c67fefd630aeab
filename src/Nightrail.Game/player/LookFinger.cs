namespace Nightrail.Game;

/// <summary>
/// The one finger a look area follows — the player's swipe area and the turret's sight alike: a finger that goes
/// down inside the area, not on the interface ("Untagged" elements do not count as interface), is taken; every
/// other finger is ignored; lifting it (or no finger left on the screen) lets it go.
/// </summary>
public static class LookFinger
{
    /// <summary>The finger id that means "no finger followed".</summary>
    public const int Free = -2;

    private static readonly string[] NotInterface = ["Untagged"];

    /// <summary>What this frame's touches did to the followed finger.</summary>
    public readonly record struct Step(bool letGo, bool moving, Touch touch);

    /// <summary>
    /// Walks this frame's touches in order. <c>letGo</c>: the followed finger was let go (the caller drops its
    /// look speed); <c>moving</c>: a followed finger is down, its touch in <c>touch</c> (taken this frame, or held).
    /// </summary>
    public static Step Follow(Rect area, ref int toqueId, ref bool presionado, ref Vector2 primerToque)
    {
        if (Input.touchCount == 0)
        {
            bool held = toqueId != Free;
            toqueId = Free;
            presionado = false;
            return new Step(held, false, default);
        }
        bool letGo = false, moving = false;
        Touch followed = default;
        for (int i = 0; i < Input.touchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.phase == TouchPhase.Began && !presionado && toqueId == Free && area.Contains(touch.position) && !OverInterface(touch.position))
            {
                toqueId = touch.fingerId;
                primerToque = touch.position;
                presionado = true;
            }
            if (touch.fingerId != toqueId) continue;
            if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                toqueId = Free;
                presionado = false;
                letGo = true;
                continue;
            }
            if (!presionado) continue;
            moving = true;
            followed = touch;
        }
        return new Step(letGo, moving, followed);
    }

    private static bool OverInterface(Vector2 p) => ManageGame.mg?.mt is { } mt && mt.IsOverUI(p, NotInterface);
}
