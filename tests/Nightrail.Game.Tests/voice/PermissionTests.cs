/*
 * Drives the microphone button and its permission dialogs on one joined peer and checks what the
 * player would see. Join installs a permission whose device factory returns a device or null and
 * waits until the player has spawned. A test then taps the button through VoiceKit, answers the
 * dialog by calling the manager, and compares the tuple from State and the preference from Stored.
 * The offline test needs no peer and boots a GameTestWorld of its own.
 */
using Nightrail.Game.Tests.online;

namespace Nightrail.Game.Tests.voice;

/// <summary>The microphone button and the permission dialogs, with a device that opens or none.</summary>
public class PermissionTests
{
    private readonly OnlineTestbed bed = new();

    private sealed class Device : IMicrophone
    {
        public string Name => "test device";
        /// <summary>
        /// Captures no samples: these tests depend only on whether a device opens, not on what it
        /// records.
        /// </summary>
        public int Read(Span<short> into) => 0;
        public void Dispose() { }
    }

    /// <summary>
    /// A storedRefusal of -1 leaves the preference unwritten, as for a player who has not answered
    /// yet; 0 or more is written as given. Both the permission and the preference are set before
    /// RunUntil steps the room, so what starts up during those frames finds them in place.
    /// </summary>
    private OnlineTestbed.Peer Join(bool deviceThere, int storedRefusal = -1)
    {
        var peer = bed.Join("Ana");
        peer.Do(() =>
        {
            VoicePlatform.Permission = new ConsentMicrophonePermission(() => deviceThere ? new Device() : null);
            if (storedRefusal >= 0) PlayerPrefs.SetInt(SettingKeys.Microfono, storedRefusal);
        });
        bed.RunUntil(() => peer.In(() => ManageGame.mg?.jugador.Exists() == true), "Ana to spawn");
        bed.Steps(3);
        return peer;
    }

    /// <summary>
    /// The dialog text is "" while the root is hidden. With the root shown, the first active child
    /// wins in the order denied, no device, request, and "empty" exposes a root opened with nothing
    /// in it. A fresh tap without permission thus gives (false, true, false, "request").
    /// </summary>
    private static (bool live, bool muted, bool onIcon, string dialog) State(OnlineTestbed.Peer peer) => peer.In(() =>
    {
        var m = VoiceKit.Manager(peer);
        string dialog = m.DialogRoot!.activeSelf
            ? m.DeniedPermissionDialog!.activeSelf ? "denied" : m.NoDeviceNotice!.activeSelf ? "no device" : m.RequestPermissionDialog!.activeSelf ? "request" : "empty"
            : "";
        return (m.microEnable, m.comms!.mute, m.onMicro!.gameObject.activeSelf, dialog);
    });

    /// <summary>
    /// The default of -1 tells "nothing stored" apart from a stored value; a refusal reads back as
    /// 1.
    /// </summary>
    private static int Stored(OnlineTestbed.Peer peer) => peer.In(() => PlayerPrefs.GetInt(SettingKeys.Microfono, -1));

    [Fact]
    public void The_microphone_starts_muted_and_without_permission_a_tap_asks_for_it()
    {
        var ana = Join(deviceThere: true);
        Assert.Equal((false, true, false, ""), State(ana));
        // The scene's own request opened nothing: on the desktop only the dialog asks.
        Assert.False(ana.In(() => VoicePlatform.Permission.Granted));
        VoiceKit.TapMicro(ana);
        Assert.Equal((false, true, false, "request"), State(ana));
    }

    [Fact]
    public void Granted_in_the_dialog_the_microphone_goes_live_at_once_and_the_next_taps_mute_and_unmute_it()
    {
        var ana = Join(deviceThere: true);
        VoiceKit.TapMicro(ana);
        ana.Do(() => VoiceKit.Manager(ana).SolicitarPermiso());
        Assert.Equal((true, false, true, ""), State(ana));
        VoiceKit.TapMicro(ana);
        Assert.Equal((false, true, false, ""), State(ana));
        VoiceKit.TapMicro(ana);
        Assert.Equal((true, false, true, ""), State(ana));
        // Granting and muting leave the preference unwritten; only the refusal test expects a
        // value here.
        Assert.Equal(-1, Stored(ana));
    }

    [Fact]
    public void A_refusal_is_stored_and_after_a_restart_the_tap_shows_the_denied_dialog()
    {
        var ana = Join(deviceThere: true);
        VoiceKit.TapMicro(ana);
        ana.Do(() => VoiceKit.Manager(ana).RechazarPermiso());
        Assert.Equal((false, true, false, ""), State(ana));
        Assert.Equal(1, Stored(ana));

        // The restart is played by a second peer whose preference is seeded with the same 1 that
        // the refusal was just seen to store.
        bed.Leave(ana);
        var again = Join(deviceThere: true, storedRefusal: 1);
        Assert.Equal(1, again.In(() => VoiceKit.Manager(again).DeniedforEver));
        VoiceKit.TapMicro(again);
        Assert.Equal((false, true, false, "denied"), State(again));
        // Allowing it from there still works.
        again.Do(() => VoiceKit.Manager(again).SolicitarPermiso());
        Assert.Equal((true, false, true, ""), State(again));
    }

    [Fact]
    public void Without_a_device_the_microphone_stays_muted_the_dialog_says_so_and_nothing_is_stored()
    {
        var ana = Join(deviceThere: false);
        VoiceKit.TapMicro(ana);
        ana.Do(() => VoiceKit.Manager(ana).SolicitarPermiso());
        Assert.Equal((false, true, false, "no device"), State(ana));
        Assert.Equal(-1, Stored(ana));
        // Accepting the dialog is not enough: with the factory returning null, the permission
        // stays ungranted.
        Assert.False(ana.In(() => VoicePlatform.Permission.Granted));
    }

    [Fact]
    public void Offline_the_voice_buttons_do_nothing()
    {
        using var t = new GameTestWorld();
        t.BootToGame();
        // Proven by absence: no root object of the offline scene carries a VoiceManager or is
        // named "Voice HUD", so there is no button to press.
        Assert.DoesNotContain(World.Current.Scenes.Active.RootObjects, o => o.GetComponent<VoiceManager>() is not null || o.name == "Voice HUD");
    }
}
