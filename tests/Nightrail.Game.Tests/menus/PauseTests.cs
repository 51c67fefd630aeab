/*
 * Drives the pause menu, pausa, in a single offline world and through the clients of an online
 * testbed. Offline, a pause is judged by global state, the time scale and the audio listener, and
 * by a waiting task that must stand still. Online, calls and reads go through a client's Do and
 * In, so that static members such as pausa.Current resolve to that client's world, while the
 * testbed's steps move the session on.
 */
using Nightrail.Game.Tests.online;

namespace Nightrail.Game.Tests.menus;

/// <summary>Pausing offline freezes the world and its sound; online the world runs on; resuming tells the cameras.</summary>
public sealed class PauseTests
{
    /// <summary>
    /// Probe for frozen time: Begin starts a task that sets done after half a second of the
    /// engine's wait.
    /// </summary>
    private sealed class ScaledWait : Behaviour
    {
        public bool done;
        public void Begin() => StartTask("wait", Wait());
        private IEnumerator<Wait> Wait()
        {
            yield return Engine.Wait.Seconds(0.5f);
            done = true;
        }
    }

    [Fact]
    public void Offline_pause_freezes_a_scaled_wait_and_the_sound_and_resume_raises_UpdateSetting_after_Reanudar()
    {
        using var t = new GameTestWorld();
        t.BootToGame();
        var pause = pausa.Current!;
        var waiter = new GameObject("Waiter").AddComponent<ScaledWait>();
        waiter.Begin();
        var order = new List<string>();
        pause.Resumed += () => order.Add("Reanudar");
        ManageEvent.eventos!.UpdateSetting.AddListener(() => order.Add("UpdateSetting"));

        pause.Paused(true);
        Assert.True(pause.GamePaused);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(AudioListener.pause);
        Assert.True(PlayerPause.GamePaused);
        // Sixty steps are about one second, twice the wait, so done can stay false only if the
        // wait follows scaled time.
        t.Step(60);
        Assert.False(waiter.done);
        Assert.Equal(pausa.PagePause, MenuReport.Shown());

        pause.Paused(false);
        Assert.Equal((1f, false, false), (Time.timeScale, AudioListener.pause, pause.GamePaused));
        Assert.Equal(["Reanudar", "UpdateSetting"], order);
        // Forty steps are about 0.67 s, enough for the half second to run out once time moves
        // again.
        t.Step(40);
        Assert.True(waiter.done);
        Assert.Null(MenuReport.Shown());
    }

    [Fact]
    public void Escape_opens_the_pause_menu_and_closes_it_again()
    {
        using var t = new GameTestWorld();
        t.BootToGame();
        t.World.Input.PressKey(KeyNames.Escape);
        t.Step();
        // The release gets a step of its own, so the next press counts as a new one and not as a
        // held key.
        t.World.Input.ReleaseKey(KeyNames.Escape);
        t.Step();
        Assert.True(pausa.Current!.GamePaused);
        t.World.Input.PressKey(KeyNames.Escape);
        t.Step();
        Assert.False(pausa.Current.GamePaused);
    }

    [Fact]
    public void Online_pause_leaves_time_and_sound_running()
    {
        var bed = new OnlineTestbed();
        var ana = bed.JoinAndSpawn("Ana");
        ana.Do(() =>
        {
            pausa.Current!.Paused(true);
            Assert.True(pausa.Current.GamePaused);
            Assert.Equal(1f, Time.timeScale);
            Assert.False(AudioListener.pause);
        });
        float before = ana.In(() => Time.time);
        bed.Steps(30);
        Assert.True(ana.In(() => Time.time) > before + 0.3f);
    }

    [Fact]
    public void The_connection_lost_panel_shows_only_for_a_disconnection_this_player_did_not_cause()
    {
        var bed = new OnlineTestbed();
        var ana = bed.JoinAndSpawn("Ana");
        var bea = bed.JoinAndSpawn("Bea");
        var cai = bed.JoinAndSpawn("Cai");

        // Ana leaves the match herself; Bea's match has ended.
        ana.Do(() => pausa.Current!.AbandonarPartida());
        bea.Do(() => ManageEvent.eventos!.FinishGame.Invoke());
        bed.Steps(10);
        bed.Server.Dispose();
        bed.Steps(120);

        // Ana has left the match, so her pausa may be gone; Exists is asked before the panel is
        // read.
        Assert.False(ana.In(() => pausa.Current.Exists() && pausa.Current!.conectionLost!.activeSelf));
        Assert.False(bea.In(() => pausa.Current!.conectionLost!.activeSelf));
        Assert.True(cai.In(() => pausa.Current!.conectionLost!.activeSelf), string.Join("\n", cai.Log.Entries));
        Assert.Equal(pausa.PageConnectionLost, cai.In(MenuReport.Shown));
        // The server itself went: the panel says so.
        Assert.True(cai.In(() => pausa.Current!.serverLostReason!.activeSelf && !pausa.Current.lostReason!.activeSelf));
    }
}
