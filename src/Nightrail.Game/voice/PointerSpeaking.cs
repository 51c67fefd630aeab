namespace Nightrail.Game;

/// <summary>Lights a mark beside another player's name pointer while that player speaks.</summary>
[LateUpdateOrder(LateUpdateOrder.ScreenPointers)]
public sealed class PointerSpeaking : Behaviour
{
    public PointerName? pointer;
    public GameObject? indicator;

    protected override void LateUpdate()
    {
        if (indicator is null || pointer is null) return;
        bool speaking = VoiceChat.Current is { } comms && comms.IsSpeaking(pointer.owner);
        if (indicator.activeSelf != speaking) indicator.SetActive(speaking);
    }
}
