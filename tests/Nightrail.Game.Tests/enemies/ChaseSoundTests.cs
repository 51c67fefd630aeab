/*
 * Checks who hears the chase music, how the other sounds are turned down, and whether a new chase
 * resumes the music or starts it over. Make wires a ChaseSound to a Track that records what was
 * played and to Fade objects that record the volume changes asked for. The time stepped between a
 * stop and the next start decides between resuming and starting over.
 */
namespace Nightrail.Game.Tests.enemies;

public class ChaseSoundTests
{
    private sealed class Fade : IVolumeFade
    {
        public bool IsAlive { get; set; } = true;
        public readonly List<(float modifier, float seconds)> Calls = new();
        public void FadeModifier(float modifier, float seconds) => Calls.Add((modifier, seconds));
    }

    public sealed class Track : Component
    {
        public readonly List<string> Played = new();
        /// <summary>
        /// SceneAction finds this method by the text "Play", so a rename here has to be repeated in
        /// Make.
        /// </summary>
        public void Play(string what) => Played.Add(what);
    }

    private static (ChaseSound sound, Track track, Fade kept, Fade gone) Make()
    {
        var go = new GameObject("music");
        var track = go.AddComponent<Track>();
        var kept = new Fade();
        var gone = new Fade { IsAlive = false };
        var sound = go.AddComponent<ChaseSound>(c =>
        {
            c.startSound = [new SceneAction(track, "Play", "start")];
            c.restartSound = [new SceneAction(track, "Play", "restart")];
            c.stopSound = [new SceneAction(track, "Play", "stop")];
            // The null and the dead fade must both be passed over; only kept may receive calls.
            c.ModifierVolumen = [kept, null, gone];
        });
        return (sound, track, kept, gone);
    }

    [Theory]
    [InlineData(ManageGame.OfflineName, true)] // the chased player is this one
    [InlineData("", true)]                       // a train chase: everyone hears it
    [InlineData("Bea123", false)]                // someone else is chased
    public void Only_the_chased_player_hears_the_music_and_the_other_sounds_duck(string name, bool plays)
    {
        using var t = new GameTestWorld();
        var (sound, track, kept, gone) = Make();
        sound.StartSound(name);
        Assert.Equal(plays, sound.isPlaySound);
        Assert.Equal(plays ? new[] { "start" } : [], track.Played);
        // A modifier of 0 over 1.5 s silences the other sounds, and a player who is not chased
        // gets no call at all.
        Assert.Equal(plays ? new[] { (0f, 1.5f) } : [], kept.Calls);
        Assert.Empty(gone.Calls);
    }

    [Fact]
    public void A_start_soon_after_a_stop_resumes_and_a_second_start_or_stop_does_nothing()
    {
        using var t = new GameTestWorld();
        var (sound, track, kept, _) = Make();
        sound.StartSound(ManageGame.OfflineName);
        sound.StartSound(ManageGame.OfflineName);
        sound.StopSound();
        sound.StopSound();
        // One second after the stop the music resumes; after the 11 seconds further down it starts
        // from the beginning.
        t.Step(60);
        sound.StartSound(ManageGame.OfflineName);
        sound.StopSound();
        t.Step(60 * 11);
        sound.StartSound(ManageGame.OfflineName);
        // Seven calls leave five entries, as the repeated start and the repeated stop add none.
        Assert.Equal(new[] { "start", "stop", "restart", "stop", "start" }, track.Played);
        Assert.Equal(new[] { (0f, 1.5f), (1f, 10f), (0f, 1.5f), (1f, 10f), (0f, 1.5f) }, kept.Calls);
    }
}
