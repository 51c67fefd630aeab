/*
 * Follows voice frames from the client call through the server's relay to the listeners, and
 * checks the frame reader on its own. The constructor fills two rooms and gives the five clients a
 * receiver that stores what they hear in _heard. Tests send a frame, step the world so it can
 * travel, then compare the lists. Malformed and forged frames come from a raw client, because the
 * normal client refuses bad sizes and offers no way to name a speaker.
 */
using Nightrail.Net.Client;
using Nightrail.Net.Codec;
using Nightrail.Net.Protocol;
using Nightrail.Net.Server;
using Nightrail.Net.Tests.Support;
using Nightrail.Net.Transport;

namespace Nightrail.Net.Tests.Voice;

/// <summary>Voice frames among A, B and C in one room, with D and E in another and a raw client that plays a cheat.</summary>
public class VoiceRelayTests
{
    /// <summary>
    /// A limit of 100 keeps the single broken packet of a test far below the point where the limit
    /// would matter.
    /// </summary>
    private readonly TestWorld _world = new(new RoomServerOptions { Traffic = new TrafficLimits { MalformedLimit = 100 } });
    private readonly TestClient _a, _b, _c, _d, _e;
    private readonly Dictionary<TestClient, List<(int Speaker, ushort Sequence, byte[] Opus)>> _heard = [];

    public VoiceRelayTests()
    {
        _a = _world.CreateRoom("A100", "r");
        _b = _world.JoinRoom("B200", "r");
        _c = _world.JoinRoom("C300", "r");
        _d = _world.CreateRoom("D400", "other");
        _e = _world.JoinRoom("E500", "other");
        foreach (var client in new[] { _a, _b, _c, _d, _e })
        {
            // The dictionary and the receiver share this list, so frames show up in _heard without
            // further copying.
            var heard = _heard[client] = [];
            client.Client.VoiceReceiver = new Ears(heard);
        }
    }

    private sealed class Ears(List<(int, ushort, byte[])> heard) : IVoiceReceiver
    {
        /// <summary>
        /// A span cannot be stored in a list, so the bytes are copied out during the call.
        /// </summary>
        public void OnVoiceFrame(NetPlayer speaker, ushort sequence, ReadOnlySpan<byte> opus) =>
            heard.Add((speaker.ActorNumber, sequence, opus.ToArray()));
    }

    [Fact]
    public void A_frame_reaches_the_others_in_the_room_only_stamped_with_its_speaker()
    {
        // 65535 is the largest sequence a ushort holds, so the top of the range must survive the
        // trip.
        Assert.True(_a.Client.SendVoiceFrame(65535, [1, 2, 3]));
        _world.Steps(3);

        foreach (var listener in new[] { _b, _c })
        {
            var (speaker, sequence, opus) = Assert.Single(_heard[listener]);
            Assert.Equal(_a.ActorNumber, speaker);
            Assert.Equal(65535, sequence);
            Assert.Equal(new byte[] { 1, 2, 3 }, opus);
        }
        Assert.Empty(_heard[_a]);
        Assert.Empty(_heard[_d]);
        Assert.Empty(_heard[_e]);
        // The counter goes up once per frame relayed, not once per listener: two clients heard
        // this one.
        Assert.Equal(1, _world.Server.Stats.VoiceFramesRelayed);
    }

    [Fact]
    public void A_forged_speaker_is_replaced_by_the_real_one()
    {
        var cheat = _world.ConnectRaw("Cheat900");
        cheat.Send(new JoinRoomMessage("r"));
        _world.Steps(5);
        // Claims to be A. The server must put the connection's own actor number in its place
        // before passing the frame on.
        cheat.Send(new VoiceFrameMessage(Sender: _a.ActorNumber, 7, [9, 9]), NetChannel.UnreliableSequenced);
        _world.Steps(3);
        Assert.Equal(cheat.Actor, Assert.Single(_heard[_b]).Speaker);
    }

    /// <summary>
    /// The layout is a kind byte, the sender as a varint, two sequence bytes and then the Opus
    /// data. In "no sequence" the 0 is the sender and 5 is only half of the sequence; in "no Opus
    /// packet" the sequence is complete but nothing follows. Six 0xFF bytes all carry the
    /// continuation bit, more than a 32-bit varint can use. The last entry is one byte over the
    /// limit.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenFrames => new()
    {
        { "kind byte only", [(byte)MessageKind.VoiceFrame] },
        { "no sequence", [(byte)MessageKind.VoiceFrame, 0, 5] },
        { "no Opus packet", [(byte)MessageKind.VoiceFrame, 0, 5, 0] },
        { "endless sender varint", [(byte)MessageKind.VoiceFrame, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 1] },
        { "oversized Opus packet", [(byte)MessageKind.VoiceFrame, 0, 1, 0, .. new byte[VoiceFrameMessage.MaxPayloadBytes + 1]] },
    };

    [Theory]
    [MemberData(nameof(BrokenFrames))]
    public void A_broken_or_oversized_frame_is_dropped_and_the_room_goes_on(string why, byte[] packet)
    {
        var cheat = _world.ConnectRaw("Cheat900");
        cheat.Send(new JoinRoomMessage("r"));
        _world.Steps(5);
        // Read after the join, so the difference below comes from the broken packet alone.
        var malformed = _world.Server.Stats.MalformedDropped;

        cheat.SendBytes(packet, NetChannel.UnreliableSequenced);
        _world.Steps(3);

        Assert.True(_world.Server.Stats.MalformedDropped == malformed + 1, why);
        Assert.Empty(_heard[_b]);
        Assert.Equal(0, _world.Server.Stats.InternalErrors);
        // A good frame afterwards shows that the room still relays.
        _a.Client.SendVoiceFrame(1, [4]);
        _world.Steps(3);
        Assert.Single(_heard[_b]);
    }

    /// <summary>
    /// The two sizes lie just outside the accepted range, at zero and at one byte past the maximum.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(VoiceFrameMessage.MaxPayloadBytes + 1)]
    public void The_client_sends_no_empty_or_oversized_frame(int size)
    {
        Assert.False(_a.Client.SendVoiceFrame(1, new byte[size]));
        _world.Steps(3);
        Assert.Empty(_heard[_b]);
    }

    [Fact]
    public void Outside_a_room_nothing_is_sent()
    {
        // Connected to the master but in no room, so there is nobody to relay to and the call
        // returns false.
        var lone = _world.Connect("Lone600");
        Assert.False(lone.Client.SendVoiceFrame(1, [1]));
    }

    /// <summary>
    /// The first packet has no data after the sequence and the second has the wrong kind. The third
    /// reads as sender 1, sequence 2 (low byte first) and one data byte, 7.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { (byte)MessageKind.VoiceFrame, 1, 2, 0 }, false)]
    [InlineData(new byte[] { (byte)MessageKind.ViewData, 1, 2, 0, 7 }, false)]
    [InlineData(new byte[] { (byte)MessageKind.VoiceFrame, 1, 2, 0, 7 }, true)]
    public void Reading_a_frame_in_place_checks_its_kind_and_size(byte[] packet, bool readable)
    {
        Assert.Equal(readable, VoiceFrameMessage.TryRead(packet, out var sender, out var sequence, out var opus));
        // The out values are compared only after a successful read.
        if (!readable) return;
        Assert.Equal((1, (ushort)2), (sender, sequence));
        Assert.Equal(new byte[] { 7 }, opus.ToArray());
    }

    [Fact]
    public void The_codec_reads_a_frame_like_the_in_place_reader()
    {
        // 513 is 2 * 256 + 1, so its two bytes differ and reading them in the wrong order would
        // give 258.
        var bytes = MessageCodec.ToBytes(new VoiceFrameMessage(3, 513, [5, 6]));
        Assert.True(MessageCodec.TryDecode(bytes, CodecLimits.Default, out var message, out _));
        var frame = Assert.IsType<VoiceFrameMessage>(message);
        Assert.Equal((3, (ushort)513), (frame.Sender, frame.Sequence));
        Assert.Equal(new byte[] { 5, 6 }, frame.Payload);
    }
}
