/*
 * Puts three peers in one room, with Ana as the source of a 1 kHz tone and Bea and Cid as
 * listeners. The constructor spawns them and hands Ana the tone, but her microphone starts muted,
 * so a test must tap it before anything is sent. Tests then flip a switch on one peer, step the
 * room, and compare what the listeners' streams delivered with what Ana sent. State is read inside
 * a peer's own world through In and changed through Do.
 */
using Nightrail.Game.Tests.online;

namespace Nightrail.Game.Tests.voice;

/// <summary>Ana speaks a tone; Bea and Cid listen. Each switch silences what it should, and only that.</summary>
public class VoiceSwitchTests
{
    private readonly OnlineTestbed bed = new();
    private readonly OnlineTestbed.Peer ana, bea, cid;

    public VoiceSwitchTests()
    {
        ana = bed.JoinAndSpawn("Ana");
        bea = bed.JoinAndSpawn("Bea");
        cid = bed.JoinAndSpawn("Cid");
        VoiceKit.GiveTone(ana);
    }

    /// <summary>
    /// SpeakerMuted is the starting state, reached by not tapping the microphone; None is the plain
    /// case with the microphone live.
    /// </summary>
    public enum Switch { None, SpeakerMuted, ListenerDeafened, ListenerMutesSpeaker, PushToTalkNotHeld, PushToTalkHeld, PushToTalkButtonHeld }

    [Theory]
    [InlineData(Switch.None, true, true)]
    [InlineData(Switch.SpeakerMuted, false, false)]
    [InlineData(Switch.ListenerDeafened, false, true)]
    [InlineData(Switch.ListenerMutesSpeaker, false, true)]
    [InlineData(Switch.PushToTalkNotHeld, false, false)]
    [InlineData(Switch.PushToTalkHeld, true, true)]
    [InlineData(Switch.PushToTalkButtonHeld, true, true)]
    public void Each_switch_silences_what_it_should(Switch which, bool beaHears, bool cidHears)
    {
        // None and SpeakerMuted have no case in the switch below, since this line alone makes the
        // difference between them.
        if (which != Switch.SpeakerMuted) VoiceKit.TapMicro(ana);
        var anaName = ana.Session!.playerName;
        switch (which)
        {
            case Switch.ListenerDeafened: bea.Do(() => VoiceKit.Manager(bea).Voice()); break;
            case Switch.ListenerMutesSpeaker: bea.Do(() => VoiceKit.Comms(bea).SetPlayerMuted(anaName, true)); break;
            // The mode is on but no key or button is held, so the live microphone must still send
            // nothing.
            case Switch.PushToTalkNotHeld: ana.Do(() => VoiceKit.Comms(ana).pushToTalk = true); break;
            case Switch.PushToTalkHeld:
                ana.Do(() =>
                {
                    VoiceKit.Comms(ana).pushToTalk = true;
                    World.Current.Input.PressKey(VoiceSettingKeys.PushToTalkKeyDefault);
                });
                break;
            case Switch.PushToTalkButtonHeld:
                ana.Do(() => VoiceKit.Comms(ana).pushToTalk = true);
                // The button follows the pushToTalk setting only once a frame has run; without
                // this step the activeSelf check would come too early.
                bed.Step(); // the button shows
                ana.Do(() =>
                {
                    var button = World.Current.Scenes.Active.RootObjects.Select(o => o.GetComponent<PushToTalkButton>()).Single(b => b is not null)!;
                    Assert.True(button.button!.activeSelf);
                    button.Press(true);
                });
                break;
        }
        var heard = VoiceKit.Listen(bed, ana, 60, bea, cid);

        // A tone of amplitude 0.3 has an RMS of about 0.3 / 1.414 = 0.21, and Rms gives 0 when no
        // sample came, so 0.05 separates heard from silent with room for start-up gaps.
        Assert.Equal(beaHears, VoiceKit.Rms(heard[bea]) > 0.05);
        Assert.Equal(cidHears, VoiceKit.Rms(heard[cid]) > 0.05);
        // Deafening and muting a player act on the listener's side: Ana's frames go out all the
        // same, and only her own mute or an unheld push-to-talk stops them.
        bool sent = which is not (Switch.SpeakerMuted or Switch.PushToTalkNotHeld);
        Assert.Equal(sent, VoiceKit.Comms(ana).FramesSent > 0);
        // Whoever does not listen still sees who speaks.
        Assert.Equal(sent, bea.In(() => VoiceKit.Comms(bea).IsSpeaking(anaName)));
    }

    /// <summary>
    /// Checks setting, comms flag and both icons together, because a toggle that updated only some
    /// of them would show the player a wrong state.
    /// </summary>
    [Fact]
    public void The_speaker_button_deafens_with_its_icon_and_a_second_tap_hears_the_others_again()
    {
        (bool hearing, bool deafened, bool onIcon, bool offIcon) Speaker() => bea.In(() =>
        {
            var m = VoiceKit.Manager(bea);
            return (m.voiceEnable, m.comms!.deafen, m.onVoice!.gameObject.activeSelf, m.offVoice!.gameObject.activeSelf);
        });
        Assert.Equal((true, false, true, false), Speaker());
        bea.Do(() => VoiceKit.Manager(bea).Voice());
        Assert.Equal((false, true, false, true), Speaker());
        bea.Do(() => VoiceKit.Manager(bea).Voice());
        Assert.Equal((true, false, true, false), Speaker());
    }

    [Fact]
    public void Deafening_twice_hears_again_and_unmuting_a_player_brings_their_voice_back()
    {
        VoiceKit.TapMicro(ana);
        var anaName = ana.Session!.playerName;
        // Voice is a toggle, so two calls end where they began, while SetPlayerMuted takes the
        // wanted state. Bea and Cid cover one way back each in a single listening run.
        bea.Do(() => { VoiceKit.Manager(bea).Voice(); VoiceKit.Manager(bea).Voice(); });
        cid.Do(() => { VoiceKit.Comms(cid).SetPlayerMuted(anaName, true); VoiceKit.Comms(cid).SetPlayerMuted(anaName, false); });
        var heard = VoiceKit.Listen(bed, ana, 60, bea, cid);
        Assert.True(bea.In(() => VoiceKit.Manager(bea).voiceEnable));
        Assert.True(VoiceKit.Rms(heard[bea]) > 0.05);
        Assert.True(VoiceKit.Rms(heard[cid]) > 0.05);
    }

    [Fact]
    public void Quiet_is_not_sent_and_a_player_who_stops_speaking_stops_lighting_their_name()
    {
        ana.Do(() =>
        {
            // The world is captured here so that the tone keeps following Ana's clock whichever
            // world is current when it is read. This source, at 0.001 instead of 0.3, must be in
            // place before the tap opens the microphone.
            var world = World.Current;
            VoicePlatform.Permission = ConsentMicrophonePermission.GrantedWith(SyntheticMicrophone.Tone(1000, 0.001, () => world.Clock.RealtimeSinceStartup));
        });
        VoiceKit.TapMicro(ana);
        bed.Steps(60);
        // The microphone is live, so a count of 0 after 60 frames shows that the level holds the
        // frames back.
        Assert.Equal(0, VoiceKit.Comms(ana).FramesSent);
        Assert.False(bea.In(() => VoiceKit.Comms(bea).IsSpeaking(ana.Session!.playerName)));
    }

    [Fact]
    public void The_name_pointer_shows_the_speaking_mark_while_its_player_speaks()
    {
        var anaName = ana.Session!.playerName;
        // Looks on Bea's side for the pointer that belongs to Ana. Inactive children are included
        // because the mark must be found while hidden too, and Single fails if the pointer carries
        // none or several.
        bool Mark() => bea.In(() => ManageGame.mg!.pointerM!.GetPointerByOnwer(anaName)!
            .GetComponentsInChildren<PointerSpeaking>(includeInactive: true).Single().indicator!.activeSelf);
        bed.Steps(5);
        Assert.False(Mark());
        VoiceKit.TapMicro(ana);
        // The frames let the change on Ana's side reach Bea's world before the mark is read; the
        // same wait follows the muting tap.
        bed.Steps(30);
        Assert.True(Mark());
        VoiceKit.TapMicro(ana);
        bed.Steps(30);
        Assert.False(Mark());
    }

    [Fact]
    public void The_voice_plays_from_the_speakers_avatar_and_fades_with_distance()
    {
        VoiceKit.TapMicro(ana);
        bed.Steps(30);
        // Only Ana speaks, so Bea's world holds a single stream; a second speaker would make
        // Single throw.
        float Gain() => bea.In(() => World.Current.Audio.Streams.Single().gain);
        float near = Gain();
        // The near gain must be read before this move of 120 along Z; the 40 steps after it let
        // the new position reach Bea. Losing four fifths leaves 1 - 0.8 = 0.2, the middle of the
        // far range.
        ana.Do(() => ManageGame.mg!.jugador!.transform.position += new Vector3(0, 0, 120));
        bed.Steps(40);
        float far = Gain();
        Assert.InRange(near, 0.95f, 1f);
        Assert.InRange(far, 0.15f, 0.25f); // distance takes four fifths of the voice at most
    }
}
