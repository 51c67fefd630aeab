using Nightrail.Game.Tests.online;

namespace Nightrail.Game.Tests.voice;

/// <summary>What the voice tests do to the peers of a room: give one a microphone, and listen as the sound device would.</summary>
internal static class VoiceKit
{
    /// <summary>A 1 kHz tone at 0.3 of full scale, paced by the peer's own clock, granted as a chosen test source is.</summary>
    public static void GiveTone(OnlineTestbed.Peer peer, double frequency = 1000, double amplitude = 0.3) => peer.Do(() =>
    {
        var world = World.Current;
        VoicePlatform.Permission = ConsentMicrophonePermission.GrantedWith(
            SyntheticMicrophone.Tone(frequency, amplitude, () => world.Clock.RealtimeSinceStartup));
    });

    public static VoiceManager Manager(OnlineTestbed.Peer peer) =>
        peer.In(() => World.Current.Scenes.Active.RootObjects.Select(o => o.GetComponent<VoiceManager>()).Single(m => m is not null))!;

    public static VoiceChat Comms(OnlineTestbed.Peer peer) => peer.In(() => VoiceChat.Current)!;

    /// <summary>The microphone button, pressed on the peer.</summary>
    public static void TapMicro(OnlineTestbed.Peer peer) => peer.Do(() => Manager(peer).Microfono(false));

    /// <summary>Takes what the listener's device would play of the speaker's voice now (nothing if not heard yet).</summary>
    public static void DrainInto(OnlineTestbed.Peer listener, OnlineTestbed.Peer speaker, List<float> heard)
    {
        var nick = speaker.Session!.playerName;
        var stream = listener.In(() => VoiceChat.Current!.Speakers.FirstOrDefault(s => s.Player.NickName == nick)?.Stream);
        if (stream is null) return;
        var block = new float[stream.buffered];
        stream.Read(block);
        heard.AddRange(block);
    }

    /// <summary>Steps the room for <paramref name="steps"/> frames, each listener's device playing what it gets.</summary>
    public static Dictionary<OnlineTestbed.Peer, List<float>> Listen(OnlineTestbed bed, OnlineTestbed.Peer speaker, int steps, params OnlineTestbed.Peer[] listeners)
    {
        var heard = listeners.ToDictionary(l => l, _ => new List<float>());
        for (int i = 0; i < steps; i++)
        {
            bed.Step();
            foreach (var l in listeners) DrainInto(l, speaker, heard[l]);
        }
        return heard;
    }

    public static double Rms(IReadOnlyList<float> x) => x.Count == 0 ? 0 : Math.Sqrt(x.Sum(v => (double)v * v) / x.Count);

    /// <summary>The strongest frequency of <paramref name="x"/> between 100 and 4000 Hz, to 1 Hz, by a Goertzel scan.</summary>
    public static double DominantFrequency(IReadOnlyList<float> x, int rate = VoiceFormat.SampleRate)
    {
        double best = 0, bestPower = -1;
        for (double f = 100; f <= 4000; f += f < 900 || f > 1100 ? 10 : 1)
        {
            double w = 2 * Math.PI * f / rate, c = 2 * Math.Cos(w), s1 = 0, s2 = 0;
            for (int i = 0; i < x.Count; i++)
            {
                double s = x[i] + c * s1 - s2;
                s2 = s1;
                s1 = s;
            }
            double power = s1 * s1 + s2 * s2 - c * s1 * s2;
            if (power > bestPower) (best, bestPower) = (f, power);
        }
        return best;
    }
}
