using Nightrail.Net.Client;

namespace Nightrail.Game;

/// <summary>
/// The voice chat on the room connection: captures the local microphone, cuts it into 20 ms frames, sends the
/// frames that carry speech, and plays every other player's voice from their avatar. It has the two switches
/// the game screen turns (<see cref="mute"/>, <see cref="deafen"/>), and beyond them push-to-talk, a mute and a
/// volume per player, and who is speaking. Authority: each client sends only its own microphone; the room
/// service stamps every frame with its speaker, so what plays as a player's voice is that player's.
/// </summary>
public sealed class VoiceChat : Behaviour, IVoiceReceiver, ISessionReportSource
{
    /// <summary>A speaker counts as speaking this long after their last frame (frames only come while they speak).</summary>
    public const float SpeakingHoldSeconds = 0.25f;

    /// <summary>The local microphone sends nothing. Muted until the player turns it on.</summary>
    public bool mute = true;

    /// <summary>The other players' voices are not played.</summary>
    public bool deafen;

    /// <summary>Send only while <see cref="pushToTalkKey"/> is held, instead of whenever the microphone hears speech.</summary>
    public bool pushToTalk;
    public string pushToTalkKey = VoiceSettingKeys.PushToTalkKeyDefault;

    /// <summary>Held by the on-screen push-to-talk button, as the key is on the desktop.</summary>
    public bool pushToTalkHeld;

    /// <summary>Frames quieter than this (RMS, dB of full scale) are not speech…</summary>
    public float gateThresholdDb = -45f;

    /// <summary>…unless speech was heard less than this ago, so the ends of words are not cut.</summary>
    public float gateHoldSeconds = 0.3f;

    /// <summary>Where a player's voice comes from (their avatar), by nickname; none plays it flat.</summary>
    public Func<string, Transform?>? placeOf;

    /// <summary>Distance fall-off: full voice within the first, quietest at the second, in metres.</summary>
    public float nearDistance = 4f, farDistance = 50f;

    /// <summary>How much of the voice follows distance; the rest is heard anywhere, so team-mates far away still carry.</summary>
    public float proximity = 0.8f;

    private static readonly WorldStatic<VoiceChat?> Registered = new(null);

    /// <summary>The voice chat of the running game scene, if it is online.</summary>
    public static VoiceChat? Current => Registered.Value is { } v && v.Exists() ? v : null;

    private readonly List<VoiceSpeaker> speakers = new();
    private readonly Dictionary<string, PlayerVoice> players = new();
    private readonly short[] captured = new short[VoiceFormat.SampleRate / 4];
    private readonly short[] frame = new short[VoiceFormat.FrameSamples];
    private readonly byte[] packet = new byte[VoiceFormat.MaxPacketBytes];
    private readonly IVoiceEncoder encoder = VoiceCodecs.NewEncoder();
    private RoomClient? client;
    private int filled;
    private ushort sequence;
    private float gateOpenUntil = float.NegativeInfinity;
    private float lastSent = float.NegativeInfinity;

    private sealed class PlayerVoice
    {
        public bool muted;
        public float volume = 1f;
    }

    /// <summary>Frames sent since the scene started.</summary>
    public long FramesSent { get; private set; }

    /// <summary>Switches between push-to-talk and an open microphone, and keeps the choice for the next games.</summary>
    public void SetPushToTalk(bool on)
    {
        pushToTalk = on;
        PlayerPrefs.SetInt(VoiceSettingKeys.PushToTalk, on ? 1 : 0);
    }

    /// <summary>Whether the local microphone is sending now.</summary>
    public bool LocalSpeaking => Time.unscaledTime - lastSent < SpeakingHoldSeconds;

    /// <summary>Whether the player of this nickname is speaking (heard lately, whether or not the local player listens).</summary>
    public bool IsSpeaking(string nickName)
    {
        for (int i = 0; i < speakers.Count; i++)
            if (speakers[i].Player.NickName == nickName) return Time.unscaledTime - speakers[i].LastHeard < SpeakingHoldSeconds;
        return false;
    }

    public bool IsPlayerMuted(string nickName) => players.TryGetValue(nickName, out var p) && p.muted;

    /// <summary>Stops (or resumes) hearing one player; it lasts while this scene does, also if they leave and come back.</summary>
    public void SetPlayerMuted(string nickName, bool muted) => Player(nickName).muted = muted;

    public float GetPlayerVolume(string nickName) => players.TryGetValue(nickName, out var p) ? p.volume : 1f;

    /// <summary>One player's loudness, 0 to 1, on top of distance.</summary>
    public void SetPlayerVolume(string nickName, float volume) => Player(nickName).volume = Math.Clamp(float.IsFinite(volume) ? volume : 1f, 0f, 1f);

    /// <summary>The players heard so far, for the report and the panel.</summary>
    internal IReadOnlyList<VoiceSpeaker> Speakers => speakers;

    private PlayerVoice Player(string nickName)
    {
        if (!players.TryGetValue(nickName, out var p)) players[nickName] = p = new PlayerVoice();
        return p;
    }

    protected override void Awake()
    {
        Registered.Value = this;
        pushToTalk = PlayerPrefs.GetInt(VoiceSettingKeys.PushToTalk, 0) == 1;
        pushToTalkKey = PlayerPrefs.GetString(VoiceSettingKeys.PushToTalkKey, VoiceSettingKeys.PushToTalkKeyDefault);
    }

    protected override void OnEnable()
    {
        client = RoomService.Current?.Client;
        if (client is not null) client.VoiceReceiver = this;
    }

    protected override void OnDisable()
    {
        if (client is not null && client.VoiceReceiver == this) client.VoiceReceiver = null;
        client = null;
    }

    protected override void OnDestroy()
    {
        if (Registered.Value == this) Registered.Value = null;
        foreach (var s in speakers)
        {
            Destroy(s.Voice);
            s.Dispose();
        }
        speakers.Clear();
        encoder.Dispose();
    }

    protected override void Update()
    {
        Capture();
        int ahead = VoiceSpeaker.AheadSamples(Time.unscaledDeltaTime, World.Audio.streamBlockSamples);
        for (int i = speakers.Count - 1; i >= 0; i--)
        {
            var s = speakers[i];
            if (client?.Room?.GetPlayer(s.Player.ActorNumber) != s.Player)
            {
                Destroy(s.Voice);
                s.Dispose();
                speakers.RemoveAt(i);
                continue;
            }
            Follow(s);
            bool heard = !deafen && !IsPlayerMuted(s.Player.NickName);
            if (heard) s.Play(ahead);
            else if (s.Frames.Count > 0 || s.Stream.buffered > 0) s.Silence();
        }
    }

    private void Follow(VoiceSpeaker s)
    {
        var place = placeOf?.Invoke(s.Player.NickName);
        var source = s.Source;
        source.volume = GetPlayerVolume(s.Player.NickName);
        if (place.Exists())
        {
            s.Voice.transform.position = place!.position;
            source.spatialBlend = proximity;
        }
        else source.spatialBlend = 0f;
        source.minDistance = nearDistance;
        source.maxDistance = farDistance;
    }

    /// <summary>Whether what the microphone hears now is sent, speech or not.</summary>
    public bool Transmitting => !mute && (!pushToTalk || pushToTalkHeld || Input.GetKey(pushToTalkKey));

    private void Capture()
    {
        var mic = VoicePlatform.Permission.Microphone;
        if (mic is null) return;
        int n;
        try { n = mic.Read(captured); }
        catch (Exception e)
        {
            Log.Fault($"microphone: reading {mic.Name}", e);
            return;
        }
        bool sending = Transmitting && client is { InRoom: true };
        if (!sending)
        {
            // What was said while muted is gone, not sent late when the microphone goes live.
            filled = 0;
            return;
        }
        for (int at = 0; at < n;)
        {
            int take = Math.Min(n - at, frame.Length - filled);
            captured.AsSpan(at, take).CopyTo(frame.AsSpan(filled));
            filled += take;
            at += take;
            if (filled < frame.Length) break;
            filled = 0;
            SendFrame();
        }
    }

    private void SendFrame()
    {
        float now = Time.unscaledTime;
        if (LevelDb(frame) >= gateThresholdDb) gateOpenUntil = now + gateHoldSeconds;
        if (now >= gateOpenUntil) return;
        int length = encoder.Encode(frame, packet);
        if (length == 0 || client is null) return;
        if (client.SendVoiceFrame(sequence, packet.AsSpan(0, length)))
        {
            sequence++;
            FramesSent++;
            lastSent = now;
        }
    }

    /// <summary>The report's "voice": the switches, what was sent, and each speaker heard.</summary>
    public void AddTo(SessionReport report)
    {
        var section = report.Section("voice");
        section["mute"] = mute;
        section["deafen"] = deafen;
        section["pushToTalk"] = pushToTalk;
        section["microphone"] = VoicePlatform.Permission.Microphone?.Name ?? "";
        section["framesSent"] = FramesSent;
        var heard = new List<object?>();
        foreach (var s in speakers)
            heard.Add(new Dictionary<string, object?>
            {
                ["name"] = s.Player.NickName,
                ["speaking"] = IsSpeaking(s.Player.NickName),
                ["muted"] = IsPlayerMuted(s.Player.NickName),
                ["volume"] = GetPlayerVolume(s.Player.NickName),
                ["received"] = s.Received,
                ["decoded"] = s.Decoded,
                ["concealed"] = s.Concealed,
                ["late"] = s.Frames.Late,
            });
        section["speakers"] = heard;
    }

    /// <summary>A frame's RMS level in dB of full scale.</summary>
    public static float LevelDb(ReadOnlySpan<short> samples)
    {
        double sum = 0;
        foreach (short s in samples) sum += (double)s * s;
        double rms = Math.Sqrt(sum / Math.Max(1, samples.Length)) / 32768.0;
        return rms <= 1e-9 ? -180f : (float)(20 * Math.Log10(rms));
    }

    public void OnVoiceFrame(NetPlayer speaker, ushort frameSequence, ReadOnlySpan<byte> opus)
    {
        // The room connection is also serviced outside the frame (as the game shuts down); a frame then has no
        // scene to play in.
        if (World.CurrentOrNull != World) return;
        var s = SpeakerOf(speaker);
        s.LastHeard = Time.unscaledTime;
        s.Received++;
        if (deafen || IsPlayerMuted(speaker.NickName)) return;
        s.Frames.Push(frameSequence, opus);
    }

    private VoiceSpeaker SpeakerOf(NetPlayer player)
    {
        for (int i = 0; i < speakers.Count; i++)
            if (speakers[i].Player == player) return speakers[i];
        var voice = new GameObject($"Voice {player.NickName}");
        voice.transform.SetParent(transform, false);
        var source = voice.AddComponent<AudioSource>(a =>
        {
            a.rolloffMode = AudioRolloffMode.Linear;
            // The others keep talking over the pause menu.
            a.ignoreListenerPause = true;
        });
        var s = new VoiceSpeaker(player, voice, source);
        speakers.Add(s);
        Follow(s);
        return s;
    }
}
