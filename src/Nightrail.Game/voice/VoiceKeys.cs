namespace Nightrail.Game;

/// <summary>The desktop's key for the microphone button (push-to-talk's key is the voice chat's own).</summary>
public sealed class VoiceKeys : Behaviour
{
    public VoiceManager? manager;
    public string microphoneKey = VoiceSettingKeys.MicrophoneKeyDefault;

    protected override void Awake() => microphoneKey = PlayerPrefs.GetString(VoiceSettingKeys.MicrophoneKey, VoiceSettingKeys.MicrophoneKeyDefault);

    protected override void Update()
    {
        if (manager.Exists() && Input.GetKeyDown(microphoneKey)) manager!.Microfono(false);
    }
}
