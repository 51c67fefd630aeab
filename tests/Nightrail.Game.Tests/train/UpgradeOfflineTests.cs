/*
 * Exercises the upgrade panel and its tracks with one player and no network. Most tests build a
 * `PlayerTestWorld` first, because `UpgradePanel`, `Track` and `Train` look up the current world
 * each time they are read. Pieces arrive by two routes: `Buy` feeds `CatchInt` directly and costs
 * no scrap, while `SetUpdate` is the player's press and spends it. The tests then read what the
 * pieces drive: top speed, armour, the health bar, button colours, sounds and the session report.
 */
using Nightrail.Game.Tests.enemies;
using Nightrail.Game.Tests.player;
using static Nightrail.Game.Tests.train.Upgrades;

namespace Nightrail.Game.Tests.train;

public class UpgradeOfflineTests
{
    /// <summary>
    /// The factor is 1 + fill / 1.5. With three pieces needed, two give 1 + 0.6667 / 1.5 = 1.4444
    /// and three give 1 + 1 / 1.5 = 5/3.
    /// </summary>
    [Theory]
    [InlineData(2, 1f + 2f / 3f / 1.5f)]
    [InlineData(3, 5f / 3f)]
    public void The_speed_track_raises_the_top_speed_from_the_speed_at_start(int pieces, float factor)
    {
        using var w = new PlayerTestWorld();
        float start = Train.MaxSpeed;
        Assert.Equal(start, UpgradePanel.maxSpeed);
        // Set before buying, so that the fill is a known fraction whatever the track normally
        // needs.
        Track(TrainLevel.Speed).scrapNeeded = 3;
        Buy(TrainLevel.Speed, pieces);
        Assert.Equal(start * factor, Train.MaxSpeed, 4);
        // The base stays the speed at start, however often the track is refreshed.
        UpgradePanel.UpdateData();
        // Had the refresh multiplied the current speed instead of the base, two pieces would now
        // give 1.4444 squared, about 2.09 times the start.
        Assert.Equal(start * factor, Train.MaxSpeed, 4);
    }

    [Fact]
    public void At_start_every_track_is_empty_and_its_effect_applied_at_nothing()
    {
        using var w = new PlayerTestWorld();
        Assert.All(UpgradePanel.trainLevel, t => Assert.Equal((0, 0f), (t.actualAmount, t.bar!.fillAmount)));
        Assert.Equal(0f, UpgradePanel.TrainHealth!.fillAmount);
        Assert.Equal(0f, UpgradePanel.armadura);
        // The player's health code and the panel share one bar object, so a change made by either
        // is seen by both without copying.
        Assert.Same(UpgradePanel.TrainHealth, w.Mg.ph!.barHealTrain);
        Assert.Same(Track(TrainLevel.Damage).bar, UpgradePanel.DamageBar);
    }

    /// <summary>
    /// On a full bar a blow of 20 takes 0.2 with no armour. At armour 1 a fifth of it, 4, gets
    /// through and takes 0.04. Five pieces fill the armour track, and -1 is this test's mark for
    /// removing it.
    /// </summary>
    [Theory]
    [InlineData(-1, 0.04f)] // no armour track: the initial armour of 1 lets a fifth through
    [InlineData(0, 0.2f)]
    [InlineData(5, 0.04f)]
    public void A_blow_of_20_takes_what_the_armour_lets_through(int armourPieces, float drop)
    {
        using var w = new PlayerTestWorld();
        if (armourPieces < 0)
        {
            // With the track gone, the refresh has nothing to work the armour out from and must
            // leave the value set by hand; otherwise it would fall back to 0 and the drop would be
            // 0.2.
            UpgradePanel.trainLevel = UpgradePanel.trainLevel.Where(t => t.id != TrainLevel.Armour).ToArray();
            UpgradePanel.armadura = 1f;
            UpgradePanel.UpdateData();
            Assert.Equal(1f, UpgradePanel.armadura);
        }
        else Buy(TrainLevel.Armour, armourPieces);
        Buy(TrainLevel.Health, Track(TrainLevel.Health).scrapNeeded);
        UpgradePanel.DamageTrain(GorvanController.TrainDamage);
        Assert.Equal(1f - drop, Track(TrainLevel.Health).Fill, 4);
        Assert.Equal(1f - drop, UpgradePanel.TrainHealth!.fillAmount, 4);
    }

    [Fact]
    public void Five_blows_empty_a_full_unarmoured_health_track_a_fifth_of_its_pieces_at_a_time()
    {
        using var w = new PlayerTestWorld();
        var health = Track(TrainLevel.Health);
        Buy(TrainLevel.Health, health.scrapNeeded);
        var pieces = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            UpgradePanel.DamageTrain(20f);
            pieces.Add(health.actualAmount);
        }
        // Integer division, exact only while the pieces needed are a multiple of five. With 10
        // needed, a fifth is 2 and the blows leave 8, 6, 4, 2 and 0.
        int fifth = health.scrapNeeded / 5;
        Assert.Equal(Enumerable.Range(1, 5).Select(i => health.scrapNeeded - i * fifth), pieces);
        Assert.Equal(0f, health.Fill);
        // An empty bar stays empty; the pieces lost can be bought back one by one.
        UpgradePanel.DamageTrain(20f);
        Assert.Equal((0, 0f), (health.actualAmount, UpgradePanel.TrainHealth!.fillAmount));
        Buy(TrainLevel.Health, 1);
        Assert.Equal(1f / health.scrapNeeded, UpgradePanel.TrainHealth.fillAmount, 5);
    }

    /// <summary>
    /// The tolerance is pinned from both sides: 21.999998 must count as 22, yet 0.999 × 10 = 9.99
    /// must stay 9. It has to forgive float error without rounding up a piece that is really
    /// missing.
    /// </summary>
    [Theory]
    [InlineData(0.88f, 25, 22)] // 0.88 × 25 is 21.999998 in floats
    [InlineData(0.6f, 10, 6)]
    [InlineData(0.5f, 3, 1)]
    [InlineData(0.999f, 10, 9)]
    [InlineData(1f, 0, 0)]
    public void Pieces_truncate_without_losing_one_to_rounding(float fill, int needed, int pieces) =>
        Assert.Equal(pieces, TrainLevel.Pieces(fill, needed));

    /// <summary>
    /// A complete track wins over the scrap in hand, as the last row shows: five scrap still give
    /// the complete colour. Only a track with room looks at the scrap, where none means fail.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 2, "succes")]
    [InlineData(0, 3, 0, "fail")]
    [InlineData(3, 3, 0, "complete")]
    [InlineData(3, 3, 5, "complete")]
    public void A_tracks_button_takes_its_pressed_colour_from_the_scrap_record(int pieces, int needed, int scrap, string which)
    {
        using var w = new PlayerTestWorld();
        var t = new TrainLevel { id = 9, scrapNeeded = needed, actualAmount = pieces, button = new GameObject("b").AddComponent<Button>() };
        var normal = t.button.colors.normalColor;
        t.UpdateData(new Item { amount = scrap });
        var expected = which switch { "succes" => t.pressSucces, "fail" => t.pressFail, _ => t.complete };
        Assert.Equal(expected, t.button.colors.pressedColor);
        Assert.Equal(normal, t.button.colors.normalColor);
        // Without a scrap record nothing changes.
        t.button.colors = t.button.colors with { pressedColor = Color.black };
        t.UpdateData(null);
        Assert.Equal(Color.black, t.button.colors.pressedColor);
    }

    [Fact]
    public void A_track_that_needs_no_scrap_is_full_and_never_divides_by_zero()
    {
        var t = new TrainLevel { id = 9, scrapNeeded = 0 };
        Assert.Equal(1f, t.PlusAmount(0));
        Assert.True(t.LevelComplete());
        // Folds two checks into one: a NaN fill must come back as 0 and leave no pieces. Any other
        // returned fill yields -1, which fails the comparison.
        Assert.Equal(0, t.SetFill(float.NaN) == 0f ? t.actualAmount : -1);
    }

    /// <summary>
    /// The order is what counts: the bar drops from 1 to 0.8 first, and the rider then takes the
    /// missing 0.2 of 20 / 1.5 = 13.33, about 2.67. Shielding him with the bar as it was before the
    /// blow would leave him unhurt.
    /// </summary>
    [Theory]
    [InlineData(true, 10, 20f / 1.5f * 0.2f)]  // full bar, lowered to 0.8 by the blow: the rider takes a fifth
    [InlineData(true, 0, 20f / 1.5f)]          // no health: no shield
    [InlineData(false, 10, 0f)]                // off the train the blow is the train's alone
    public void A_rider_is_hurt_by_the_blow_less_the_lowered_train_health(bool onTrain, int healthPieces, float wound)
    {
        using var w = new PlayerTestWorld();
        var ph = w.Mg.ph!;
        ph.isOnTrain = onTrain;
        Buy(TrainLevel.Health, healthPieces);
        UpgradePanel.DamageTrain(20f);
        Assert.Equal(wound, ph.heridas, 3);
    }

    [Fact]
    public void The_monster_s_blow_reaches_the_health_track_through_the_locomotive()
    {
        using var w = new PlayerTestWorld();
        Buy(TrainLevel.Health, Track(TrainLevel.Health).scrapNeeded);
        var monster = Monster.Find();
        Assert.Same(Train, monster.train);
        // Called as a plain method, so it runs at once in this world with no message to wait for.
        monster.AttackTrainRpc();
        Assert.Equal(0.8f, UpgradePanel.TrainHealth!.fillAmount, 4);
        Assert.Equal(20f, Train.damageTaken);
    }

    [Fact]
    public void Spending_needs_scrap_and_a_track_with_room_and_the_buttons_and_sounds_say_so()
    {
        using var w = new PlayerTestWorld();
        var speed = Track(TrainLevel.Speed);
        UpgradePanel.Interactuar();
        Assert.True(UpgradePanel.abierto);

        // No scrap yet: the press adds nothing and the button shows the fail colour.
        UpgradePanel.SetUpdate(TrainLevel.Speed);
        Assert.Equal(0, speed.actualAmount);
        Assert.Equal(speed.pressFail, speed.button!.colors.pressedColor);

        GiveScrap(3);
        UpgradePanel.UpdateData();
        Assert.Equal(speed.pressSucces, speed.button.colors.pressedColor);
        Assert.Equal(LocomotoraUpgrade.ScrapText(3), UpgradePanel.scrapCount!.text);
        UpgradePanel.SetUpdate(TrainLevel.Speed);
        Assert.Equal((1, 2), (speed.actualAmount, Scrap));
        Assert.Equal(LocomotoraUpgrade.ScrapText(2), UpgradePanel.scrapCount.text);

        // One piece is in already, so this leaves the track one short. `Buy` takes no scrap, so
        // the two in hand remain and the next press leaves one.
        Buy(TrainLevel.Speed, speed.scrapNeeded - 2);
        UpgradePanel.SetUpdate(TrainLevel.Speed); // the last piece
        Assert.Equal(speed.complete, speed.button.colors.pressedColor);
        UpgradePanel.SetUpdate(TrainLevel.Speed); // full: nothing spent
        UpgradePanel.SetUpdate(77);               // no such track
        Assert.Equal((speed.scrapNeeded, 1), (speed.actualAmount, Scrap));
        UpgradePanel.Close();
        // Clips are compared in the order played; the prefix filter drops sounds from outside the
        // panel.
        Assert.Equal(["panel open", "panel fail", "panel spend", "panel spend", "panel complete", "panel fail", "panel close"],
            PlayedClips(w.World).Where(c => c.StartsWith("panel", StringComparison.Ordinal)));

        // A piece for a track the panel lacks is dropped.
        UpgradePanel.CatchInt(77, ManageGame.OfflineName);
        Assert.True(w.Log.Contains("no track 77"));
    }

    [Fact]
    public void The_panel_takes_the_controls_while_open_and_gives_them_back_on_close()
    {
        using var w = new PlayerTestWorld();
        // Read before opening, because closing must put this same layer back.
        int layer = UpgradePanel.gameObject.layer;
        Assert.Same(UpgradePanel, w.Mg.mobj!.GetObject(TrainInteractables.PoolId, TrainInteractables.UpgradeView));
        // `Assert.All` passes on an empty list, so without this the checks on hidden and shown
        // buttons could prove nothing.
        Assert.NotEmpty(UpgradePanel.botones);

        UpgradePanel.Interactuar();
        Assert.True(UpgradePanel.UIPanel!.activeSelf);
        Assert.Equal(ManageGame.OfflineName, UpgradePanel.owner);
        // Four separate locks are taken together. `forceDamage` is the one that lets a blow land
        // on a player busy at the panel.
        Assert.True(w.Control.haciendo && w.Buttons.block && w.Joystick.bloqueado && w.Mg.ph!.forceDamage);
        Assert.All(UpgradePanel.botones, b => Assert.False(b.activeSelf));

        UpgradePanel.Close();
        Assert.False(UpgradePanel.UIPanel.activeSelf);
        Assert.Equal(("", false, layer), (UpgradePanel.owner, UpgradePanel.interactuando, UpgradePanel.gameObject.layer));
        Assert.False(w.Control.haciendo || w.Buttons.block || w.Joystick.bloqueado || w.Mg.ph!.forceDamage);
        Assert.All(UpgradePanel.botones, b => Assert.True(b.activeSelf));
    }

    [Fact]
    public void Dying_at_the_panel_closes_and_frees_it_and_leaves_the_controls_to_death()
    {
        using var w = new PlayerTestWorld();
        UpgradePanel.Interactuar();
        // Busy at the panel, the blow still lands.
        w.Mg.ph!.Damage(150f, Vector3.Zero);
        Assert.True(w.Mg.ph.muerto);
        Assert.False(UpgradePanel.abierto || UpgradePanel.UIPanel!.activeSelf);
        Assert.Equal("", UpgradePanel.owner);
        Assert.False(w.Mg.ph.forceDamage);
        // Unlike a normal close, which releases both, the controls must stay blocked here: the
        // player is dead, and freeing them with the panel would let him move.
        Assert.True(w.Buttons.block && w.Joystick.bloqueado);
    }

    [Fact]
    public void The_report_lists_each_track_and_the_train_s_health_and_armour()
    {
        using var w = new PlayerTestWorld();
        Buy(TrainLevel.Health, 5);
        Buy(TrainLevel.Armour, 1);
        var section = (Dictionary<string, object?>)SessionReport.Capture(w.World, 1).Values["upgrades"]!;
        var tracks = (List<Dictionary<string, object?>>)section["tracks"]!;
        Assert.Equal(UpgradePanel.trainLevel.Select(t => t.id), tracks.Select(t => (int)t["id"]!));
        var health = tracks.Single(t => (int)t["id"]! == TrainLevel.Health);
        // Five of the ten pieces needed make a fill of 0.5; the single armour piece below makes
        // 0.2.
        Assert.Equal((5, Track(TrainLevel.Health).scrapNeeded, 0.5f), ((int)health["pieces"]!, (int)health["scrapNeeded"]!, (float)health["fill"]!));
        Assert.Equal(0.5f, (float)section["health"]!);
        Assert.Equal(0.2f, (float)section["armour"]!, 4);
    }
}
