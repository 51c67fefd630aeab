namespace Nightrail.Game;

/// <summary>The on-screen push-to-talk button: shown while push-to-talk is chosen, it sends the voice while pressed.</summary>
public sealed class PushToTalkButton : Behaviour
{
    public VoiceChat? comms;
    public GameObject? button;

    public void Press(bool held)
    {
        if (comms is not null) comms.pushToTalkHeld = held;
    }

    protected override void Update()
    {
        if (comms is null || button is null) return;
        bool shown = comms.pushToTalk;
        if (button.activeSelf != shown) button.SetActive(shown);
        // A press that ends while the button is hidden must not leave the voice on.
        if (!shown && comms.pushToTalkHeld) comms.pushToTalkHeld = false;
    }
}
