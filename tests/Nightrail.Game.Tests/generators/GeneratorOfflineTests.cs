/*
 * Plays the generator from fuel to power in an offline game. Cans poured through the tank's
 * Interactuar raise its fuel until it is full, which lets the panel open the needle puzzle; three
 * hits in a row then start the generator and power the lever. Tests that are not about fuel skip
 * the pouring with Gen.Fill, then drive the puzzle through Gen's tap helpers or the gamepad. The
 * pure angle functions are checked apart, and Probe records which scripted actions ran and in what
 * order.
 */
using Nightrail.Game.Tests.items;

namespace Nightrail.Game.Tests.generators;

public class GeneratorOfflineTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so fuel, inventory and puzzle
    /// progress do not carry over.
    /// </summary>
    private readonly GameTestWorld t = new();

    /// <summary>
    /// Gen reaches the tank, panel and lever through ManageGame.mg, so the game must be booted
    /// before a test uses them.
    /// </summary>
    public GeneratorOfflineTests() => t.BootToGame();

    /// <summary>
    /// Picks up the cans with the given view ids by interacting with each, as a player would.
    /// </summary>
    private static void TakeCans(params int[] views)
    {
        foreach (var v in views) Items.Get(v).Interactuar();
    }

    [Fact]
    public void Two_cans_fill_the_tank_from_20_to_60_litres_and_only_the_filling_pour_completes_it()
    {
        var tank = Gen.Tank;
        var runs = new List<string>();
        // Both probes write to the same list, so it keeps the order of the two kinds of action.
        tank.Complete.Add(SceneAction.WithObject(new GameObject("probe").AddComponent<Probe>(p => p.runs = runs), nameof(Probe.Note), "complete"));
        tank.PullGasLocal.Add(SceneAction.WithObject(new GameObject("probe").AddComponent<Probe>(p => p.runs = runs), nameof(Probe.Note), "pour"));
        Assert.Equal("20/60L", tank.info!.text);
        TakeCans(1, 2);
        tank.Interactuar();
        // One pour adds 20 litres and uses one of the two cans. The empty owner shows the tank was
        // released, so it can be used again.
        Assert.Equal(("40/60L", 1, ""), (tank.info.text, Items.Record(1).amount, tank.owner));
        Assert.Equal(2f / 3f, tank.bar!.fillAmount, 0.001f);
        tank.Interactuar();
        Assert.Equal("60/60L", tank.info.text);
        Assert.True(tank.isFull);
        // Layer 0 takes the full tank off the layer used for interaction.
        Assert.Equal(0, tank.gameObject.layer);
        // Two pours leave two entries: the one that fills the tank runs Complete in place of
        // PullGasLocal.
        Assert.Equal(new[] { "pour", "complete" }, runs);
        // The last can removes the inventory entry altogether instead of leaving it with amount 0.
        Assert.False(Items.Inventory.TryGetValue(1, out _));
    }

    [Fact]
    public void Three_cans_fill_an_empty_60_litre_tank_by_20_and_only_the_third_runs_the_completion_not_the_pour_actions()
    {
        var tank = Gen.Tank;
        tank.actualAmount = 0;
        // The amount was written straight to the field, so the display has to be refreshed by
        // hand.
        tank.UpdateUI();
        var runs = new List<string>();
        var probe = new GameObject("probe").AddComponent<Probe>(p => p.runs = runs);
        tank.Complete.Add(SceneAction.WithObject(probe, nameof(Probe.Note), "complete"));
        tank.PullGasLocal.Add(SceneAction.WithObject(probe, nameof(Probe.Note), "pour"));
        var shown = new List<string>();
        foreach (var can in new[] { 1, 2, 3 })
        {
            TakeCans(can);
            tank.Interactuar();
            // Takes a snapshot after each pour, so the comparison shows at which pour each action
            // ran and not just the totals.
            shown.Add($"{tank.info!.text} {string.Join(",", runs)}");
        }
        Assert.Equal(new[] { "20/60L pour", "40/60L pour,pour", "60/60L pour,pour,complete" }, shown);
        Assert.True(tank.isFull);
        Assert.Equal(1f, tank.bar!.fillAmount);
    }

    [Fact]
    public void A_generator_that_starts_full_is_out_of_the_rays_reach_from_the_first_frame_and_has_run_its_completion()
    {
        var runs = new List<string>();
        var probe = new GameObject("probe").AddComponent<Probe>(p => p.runs = runs);
        var go = new GameObject("full tank") { layer = Layers.Interactable, tag = "pickup" };
        var tank = go.AddComponent<Generator>(g =>
        {
            g.isFull = true;
            g.actualAmount = 60;
            g.info = new GameObject("info").AddComponent<Text>();
            g.Complete.Add(SceneAction.WithObject(probe, nameof(Probe.Note), "complete"));
        });
        // The first frame is enough for a tank configured as full to run its completion and leave
        // its layer.
        t.Step();
        Assert.Equal(new[] { "complete" }, runs);
        Assert.Equal(0, go.layer);
        Assert.Equal("60/60L", tank.info!.text);
        TakeCans(1);
        tank.Interactuar();
        Assert.Equal(("", false, 1), (tank.owner, tank.recogiendo, Items.Record(1).amount)); // no can poured
        // Interacting with a full tank must not run the completion a second time.
        Assert.Equal(new[] { "complete" }, runs);
    }

    [Fact]
    public void Without_a_can_the_tank_says_so_and_an_overfill_stops_at_the_brim()
    {
        var tank = Gen.Tank;
        tank.Interactuar();
        Assert.Contains(Item.InLanguage(tank.msm), Items.Messages());
        // The refusal leaves the fuel at its starting 20.
        Assert.Equal(20, tank.actualAmount);
        tank.actualAmount = 50;
        TakeCans(1);
        // 50 + 20 would be 70, so the amount is capped at the maximum of 60 and the tank counts as
        // full.
        tank.Interactuar();
        Assert.Equal(("60/60L", true), (tank.info!.text, tank.isFull));
    }

    [Fact]
    public void The_start_panel_stays_shut_until_the_tank_is_full()
    {
        Gen.Panel.Interactuar();
        // An empty owner shows that the refused player did not take the panel.
        Assert.Equal("", Gen.Panel.owner);
        Assert.Contains(Item.InLanguage(Gen.Panel.msmNeedsFuel), Items.Messages());
        Assert.False(Gen.Puzzle.attempting);
    }

    /// <summary>
    /// The third argument of InWindow is the half-width: a mark at 20 gives 0 to 40, so a needle at
    /// 40.5 misses by half a degree. Marks at 5 and 350 give windows that cross zero, where a plain
    /// comparison of lower and upper edge would fail.
    /// </summary>
    [Theory]
    [InlineData(0f, 20f, true)]     // the window's lower edge
    [InlineData(40f, 20f, true)]    // its upper edge
    [InlineData(40.5f, 20f, false)]
    [InlineData(350f, 5f, true)]    // a window across 0: 345..25
    [InlineData(0f, 5f, true)]
    [InlineData(25f, 5f, true)]
    [InlineData(26f, 5f, false)]
    [InlineData(344f, 5f, false)]
    [InlineData(345f, 350f, true)]  // 330..10
    [InlineData(10f, 350f, true)]
    [InlineData(180f, 350f, false)]
    public void A_tap_hits_inside_the_window_about_the_mark_edges_included_and_across_zero(float needle, float mark, bool hit) =>
        Assert.Equal(hit, puzzleGenerator.InWindow(needle, mark, 20f));

    /// <summary>
    /// Whole turns are added or removed until the angle fits: 370 - 360 = 10, and -725 + 1080 =
    /// 355.
    /// </summary>
    [Theory]
    [InlineData(370f, 10f)]
    [InlineData(360f, 0f)]
    [InlineData(-360f, 0f)]
    [InlineData(-0.5f, 359.5f)]
    [InlineData(-0.000001f, 0f)]    // a hair below 0 rounds to 360 if added naively, which no window's edge reaches
    [InlineData(-725f, 355f)]
    public void Angles_come_back_into_0_to_360_and_never_reach_360_itself(float angle, float expected)
    {
        float wrapped = puzzleGenerator.Wrap(angle);
        // The upper bound is the largest float below 360, so a result of exactly 360 fails here
        // even though it is within the tolerance of no other check.
        Assert.InRange(wrapped, 0f, 359.99997f);
        Assert.Equal(expected, wrapped, 0.001f);
    }

    [Fact]
    public void Three_hits_in_a_row_start_the_generator_power_the_lever_and_give_the_controls_back()
    {
        // Sets the fuel fields directly, without a pour, which is enough for the panel to open.
        Gen.Fill();
        var done = new List<string>();
        // Must be attached before the puzzle starts, or the generator's completion would go
        // unrecorded.
        ManageEvent.eventos!.MisionComplete.AddListener((m, s) => done.Add($"{m}/{s}"));
        var control = ManageGame.mg!.jugador!.GetComponent<controlador>()!;
        Gen.Panel.Interactuar();
        Assert.True(control.haciendo);
        Assert.True(ManageGame.mg.ph!.forceDamage);
        Assert.True(Gen.Puzzle.attempting);

        Gen.TapOnMark(t.Step);
        // The empty step keeps time still, so this second tap falls in the gap between attempts.
        Gen.TapOnMark(_ => { });
        Assert.Equal(1, Gen.Puzzle.actualAmount); // one tap per attempt: the second waits for the next
        Gen.NextAttempt(t.Step); // half a second after the last ended
        Gen.TapOnMark(t.Step);
        Gen.NextAttempt(t.Step);
        Gen.TapOnMark(t.Step);
        // The results of the third hit are read only after two more steps.
        t.Step(2);

        Assert.True(Gen.Panel.isOn);
        Assert.Equal(new[] { "power/generator" }, done);
        // The lever gets its energy from the generator's start, which is what lets the next
        // interaction complete the second objective.
        Assert.False(Gen.Lever.NoEnergy);
        Assert.False(control.haciendo);
        Assert.False(ManageGame.mg.ph.forceDamage);
        Assert.False(Gen.Puzzle.transform.Find("Dial")!.gameObject.activeSelf);
        Assert.Contains($"{ManageGame.MessageColour}{Item.InLanguage(Gen.Panel.msmCompleteOffline)}{ManageGame.EndColour}", Items.Messages());
        Gen.Lever.Interactuar();
        Assert.Equal(new[] { "power/generator", "power/lever" }, done);
    }

    /// <summary>
    /// With no name typed, the owner falls back to the literal "unknow", spelled just so; an empty
    /// owner would read as a free panel.
    /// </summary>
    [Theory]
    [InlineData("Ana", "Ana")]
    [InlineData(null, "unknow")]
    public void Offline_the_panel_is_worked_under_the_typed_name_and_its_start_reads_as_the_players_own(string? typed, string owner)
    {
        // The name has to be set before the interaction that makes the player the owner.
        SaveLoad.nombre = typed;
        Gen.Fill();
        Gen.Panel.Interactuar();
        Assert.Equal(owner, Gen.Panel.owner);
        for (int i = 0; i < 3; i++)
        {
            Gen.NextAttempt(t.Step);
            Gen.TapOnMark(t.Step);
        }
        t.Step(2);
        Assert.True(Gen.Panel.isOn);
        Assert.Contains($"{ManageGame.MessageColour}{Item.InLanguage(Gen.Panel.msmCompleteOffline)}{ManageGame.EndColour}", Items.Messages());
        // The offline start must not also show the message meant for another player's screen.
        Assert.DoesNotContain(Items.Messages(), m => m.Contains(Item.InLanguage(Gen.Panel.msmCompleteOnline)));
    }

    [Fact]
    public void A_miss_starts_the_row_again_and_closing_frees_the_panel_with_no_progress_kept()
    {
        Gen.Fill();
        Gen.Panel.Interactuar();
        Gen.TapOnMark(t.Step);
        Gen.NextAttempt(t.Step);
        Gen.TapOnMark(t.Step);
        Gen.NextAttempt(t.Step);
        // Two hits already stand, so this miss shows the whole row is lost and not just one step
        // of it.
        Gen.TapOffMark(t.Step);
        // lastHit can be null, and the fallback of true makes a missing result fail instead of
        // passing as a miss.
        Assert.Equal((0, 0f, false), (Gen.Puzzle.actualAmount, Gen.Puzzle.bar!.fillAmount, Gen.Puzzle.lastHit ?? true));
        Gen.NextAttempt(t.Step);
        Gen.TapOnMark(t.Step);
        Assert.Equal(1, Gen.Puzzle.actualAmount);

        Gen.Puzzle.CallbackButtonCancel();
        t.Step(2);
        Assert.Equal("", Gen.Panel.owner);
        Assert.False(Gen.Panel.isOn);
        Assert.Equal(Layers.Interactable, Gen.Panel.gameObject.layer);
        t.Step(60);
        Assert.False(Gen.Puzzle.attempting); // the pending next attempt was called off
        Gen.Puzzle.Click(); // a tap with no attempt running is dropped
        Gen.Panel.Interactuar();
        // One hit stood when the puzzle closed, so 0 shows that reopening starts a fresh row.
        Assert.Equal(0, Gen.Puzzle.actualAmount);
        Assert.False(Gen.Puzzle.check);
    }

    [Fact]
    public void The_on_foot_buttons_make_way_for_the_dial_and_come_back_when_it_closes_or_the_generator_starts()
    {
        // The names are read before the panel opens, and the comparison below also fixes their
        // order.
        var names = Gen.Panel.botones.Select(b => b.name).ToArray();
        Assert.Equal(PlayerHud.OnFootButtons(ManageGame.mg!.inputMobile!).Select(b => b.name), names);
        Assert.Equal(4, names.Length); // jump, crouch, run and look back; not the aim ray's pick-up button
        Gen.Fill();
        Gen.Panel.Interactuar();
        // The buttons are hidden within the interaction itself, with no step needed, whereas their
        // return is checked after two steps.
        Assert.All(Gen.Panel.botones, b => Assert.False(b.activeSelf));
        Gen.Puzzle.CallbackButtonCancel();
        t.Step(2);
        Assert.All(Gen.Panel.botones, b => Assert.True(b.activeSelf));

        // The second opening checks the other way out, where the buttons come back through a
        // started generator and not the cancel button.
        Gen.Panel.Interactuar();
        Assert.All(Gen.Panel.botones, b => Assert.False(b.activeSelf));
        for (int i = 0; i < 3; i++)
        {
            Gen.NextAttempt(t.Step);
            Gen.TapOnMark(t.Step);
        }
        t.Step(2);
        Assert.True(Gen.Panel.isOn);
        Assert.All(Gen.Panel.botones, b => Assert.True(b.activeSelf));
    }

    /// <summary>
    /// Holds the button for one step and releases it for another, so that each call counts as a
    /// separate press.
    /// </summary>
    private void Pad(GamepadButton button)
    {
        t.World.Input.Gamepad.SetButton(button, true);
        t.Step();
        t.World.Input.Gamepad.SetButton(button, false);
        t.Step();
    }

    [Fact]
    public void With_a_pad_A_taps_the_dial_and_B_closes_it_as_its_X_does_and_neither_jumps_nor_crouches()
    {
        Gen.Fill();
        var buttons = ManageGame.mg!.inputMobile!;
        Gen.Panel.Interactuar();
        // The needle starts on the mark, so a press straight after opening is a hit.
        Pad(GamepadButton.A);
        Assert.Equal((1, true), (Gen.Puzzle.actualAmount, Gen.Puzzle.lastHit ?? false));
        // The same button jumps when on foot, so a count of 0 shows the dial took the press for
        // itself.
        Assert.Equal(0, buttons.jumps);

        Gen.NextAttempt(t.Step);
        Pad(GamepadButton.B);
        t.Step(2);
        Assert.True(Gen.Puzzle.cancelPuzzle);
        Assert.False(Gen.Puzzle.transform.Find("Dial")!.gameObject.activeSelf);
        Assert.Equal("", Gen.Panel.owner);
        // B closed the dial without also being read as the crouch.
        Assert.False(buttons.presionado);

        // Away from the dial the pad's A and B are the jump and the crouch again, and leave the closed dial alone.
        Pad(GamepadButton.B);
        Assert.True(buttons.presionado);
        Assert.False(Gen.Puzzle.attempting);
    }

    [Fact]
    public void Dying_at_the_panel_frees_it_and_leaves_the_controls_to_the_death()
    {
        Gen.Fill();
        Gen.Panel.Interactuar();
        var control = ManageGame.mg!.jugador!.GetComponent<controlador>()!;
        // Sets the death flag directly, so the panel has to notice it during the following steps.
        ManageGame.mg.ph!.muerto = true;
        t.Step(2);
        Assert.Equal("", Gen.Panel.owner);
        // Closing the puzzle normally sets this back to false. After a death it stays true, so the
        // freed panel does not hand the controls back to a dead player.
        Assert.True(control.haciendo);
        Assert.False(ManageGame.mg.ph.forceDamage);
    }

    [Fact]
    public void The_report_lists_each_generators_fuel_and_on_state()
    {
        var report = SessionReport.Capture(t.World, 1);
        var gens = Assert.IsType<Dictionary<string, object?>>(report.Values["generators"]);
        // The key joins the pool name and the id, the same pair by which Gen.Tank finds the
        // generator.
        var one = Assert.IsType<Dictionary<string, object?>>(gens[$"{GeneratorProps.TankPool}:1"]);
        Assert.Equal((object)20, one["fuel"]);
        Assert.Equal(false, one["on"]);
    }
}

/// <summary>
/// Records the text passed by each scripted action that targets it. Tests replace its list with
/// their own, which lets several probes share one record.
/// </summary>
public sealed class Probe : Behaviour
{
    public List<string> runs = new();
    public void Note(string what) => runs.Add(what);
}
