namespace Nightrail.Game;

/// <summary>The voice chat's own settings keys (the permission answer is <see cref="SettingKeys.Microfono"/>).</summary>
public static class VoiceSettingKeys
{
    /// <summary>int: 1 sends only while the push-to-talk key is held, 0 (the default) an open microphone.</summary>
    public const string PushToTalk = "voice.pushToTalk";

    /// <summary>string: the push-to-talk key's name.</summary>
    public const string PushToTalkKey = "bind.pushToTalk";
    public const string PushToTalkKeyDefault = "V";

    /// <summary>string: the name of the key that works the microphone button on the desktop.</summary>
    public const string MicrophoneKey = "bind.microphone";
    public const string MicrophoneKeyDefault = "M";
}
