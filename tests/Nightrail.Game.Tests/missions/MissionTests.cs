/*
 * Plays the two-step power mission by raising the same events the game uses, and watches the
 * mission manager, its pointer, its messages and the session report. The constructor boots the
 * game and finds the manager and the mission, which the tests then share with the world for the
 * length of one test. The steps come in order, generator then lever, and the pointer moves from
 * the panel to the lever accordingly. Hints are reached by watching a video to its reward.
 */
using Nightrail.Game.Tests.ads;
using Nightrail.Game.Tests.generators;
using Nightrail.Game.Tests.items;
using Nightrail.Game.Tests.match;

namespace Nightrail.Game.Tests.missions;

public class MissionTests
{
    private readonly GameTestWorld t = new();
    private readonly ManageMision missions;
    private readonly TypeMision power;

    public MissionTests()
    {
        // The videos are prepared before the game boots, so they are in place when its scene
        // starts.
        Videos.Prepare(t.World);
        t.BootToGame();
        // Only components on root objects are searched, and First throws if none of them is the
        // manager.
        missions = t.World.Scenes.Active.RootObjects.Select(r => r.GetComponent<ManageMision>()).First(m => m is not null)!;
        power = missions.typeMision[0];
    }

    private static void Raise(string mision, string step) => ManageEvent.eventos!.MisionComplete.Invoke(mision, step);

    [Fact]
    public void A_two_step_mission_completes_on_its_second_step_with_its_message_and_the_pointer_follows_the_steps()
    {
        int completions = 0;
        t.Step(40); // the pointer shows the first step half a second in
        Assert.Same(Gen.Panel.transform, missions.pointer!.target);
        Assert.True(missions.pointer.showPointer);

        Raise(MissionHud.PowerMission, "generator");
        Assert.DoesNotContain(Item.InLanguage(power.msm), Items.Messages());
        // GetPos gives the place of the next unfinished step and tells through complete whether
        // any is left; once the lever is done it gives null and true.
        Assert.Same(Gen.Lever.transform, missions.GetPos(MissionHud.PowerMission, true, out bool complete));
        Assert.False(complete);
        Assert.Same(Gen.Lever.transform, missions.pointer.target);

        // Added after the first step, so it hears only the lever's event. A count of 1 means that
        // finishing the mission does not raise the event a second time.
        ManageEvent.eventos!.MisionComplete.AddListener((_, _) => completions++);
        Raise(MissionHud.PowerMission, "lever");
        Assert.True(missions.ThisMisionIsComplete(MissionHud.PowerMission));
        Assert.Contains(Item.InLanguage(power.msm), Items.Messages());
        Assert.False(missions.pointer.showPointer);
        Assert.Null(missions.GetPos(MissionHud.PowerMission, true, out complete));
        Assert.True(complete);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void The_last_step_runs_the_missions_actions_and_its_message_lasts_four_seconds_and_a_repeat_reruns_both()
    {
        var done = missions.gameObject.AddComponent<ListCounter>();
        // The action is bound by method name and added to the mission's Complete list, so runs
        // counts how often that list is carried out.
        power.Complete.Add(new SceneAction(done, nameof(ListCounter.Hit)));
        string message = Item.InLanguage(power.msm);

        Raise(MissionHud.PowerMission, "generator");
        Assert.Equal(0, done.runs);
        Assert.DoesNotContain(message, Items.Messages());

        Raise(MissionHud.PowerMission, "lever");
        Assert.Equal(1, done.runs);
        Assert.Contains(message, Items.Messages());
        // The two waits bracket the four seconds: 234 steps at 60 per second are 3.9 s, and 12
        // more make 4.1 s.
        t.Step(234); // 3.9 s
        Assert.Contains(message, Items.Messages());
        t.Step(12);  // 4.1 s
        Assert.DoesNotContain(message, Items.Messages());

        // The same step again on a complete mission: its actions and message once more.
        Raise(MissionHud.PowerMission, "lever");
        Assert.Equal(2, done.runs);
        Assert.Contains(message, Items.Messages());
    }

    [Fact]
    public void Unknown_ids_are_ignored_a_revert_only_clears_its_step_and_the_report_lists_steps()
    {
        Raise("nothing", "generator");
        Raise(MissionHud.PowerMission, "nothing");
        Assert.All(power.subMisiones, s => Assert.False(s.IsComplete));
        Raise(MissionHud.PowerMission, "generator");
        Raise(MissionHud.PowerMission, "lever");
        // Only the lever is taken back: the mission is incomplete again, but the generator keeps
        // its state, and the report below must show the same.
        ManageEvent.eventos!.MisionIncomplete.Invoke(MissionHud.PowerMission, "lever");
        Assert.False(missions.ThisMisionIsComplete(MissionHud.PowerMission));
        Assert.True(power.subMisiones[0].IsComplete);
        var report = SessionReport.Capture(t.World, 1);
        var all = Assert.IsType<Dictionary<string, object?>>(report.Values["missions"]);
        var one = Assert.IsType<Dictionary<string, object?>>(all[MissionHud.PowerMission]);
        var steps = Assert.IsType<Dictionary<string, object?>>(one["steps"]);
        Assert.Equal((true, false, false), ((bool)steps["generator"]!, (bool)steps["lever"]!, (bool)one["complete"]!));
        Assert.False(missions.ThisMisionIsComplete("nothing"));
    }

    [Fact]
    public void A_hint_for_fuel_points_at_a_can_and_once_every_can_is_gone_at_the_next_step()
    {
        var hints = t.World.Scenes.Active.RootObjects.Select(r => r.GetComponent<Pistas>()).First(p => p is not null)!;
        // False asks for the mission's object, here a fuel can; true asks for the next step.
        hints.SetStatusMision(false);
        Videos.Watch(t, hints.PlayVideo);
        Assert.Same(Items.Get(1).transform, missions.pointer!.target);
        Assert.Contains(t.Log.Entries, e => e.ToString().Contains("recompensando hint"));

        // With the cans inactive the same hint has no object left to show and falls back to the
        // panel, where the first step is done.
        foreach (var can in power.objForMision) can.gameObject.SetActive(false);
        Videos.Watch(t, hints.PlayVideo);
        Assert.Same(Gen.Panel.transform, missions.pointer.target);
        Assert.True(missions.pointer.showPointer);

        // The target is cleared so that a hint wrongly given for another reward id would be seen
        // setting it.
        missions.pointer.target = null;
        ManageEvent.eventos!.RewardWithID.Invoke("some other reward");
        Assert.Null(missions.pointer.target);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hint_for_a_complete_mission_leaves_the_pointer_as_it_was(bool toNextStep)
    {
        var hints = t.World.Scenes.Active.RootObjects.Select(r => r.GetComponent<Pistas>()).First(p => p is not null)!;
        Raise(MissionHud.PowerMission, "generator");
        Raise(MissionHud.PowerMission, "lever");
        // The pointer is parked at a place no mission uses, so any move made by the hint would be
        // noticed.
        var elsewhere = new GameObject("elsewhere").transform;
        missions.pointer!.target = elsewhere;
        missions.pointer.StartTargetPointer();
        hints.SetStatusMision(toNextStep);
        Videos.Watch(t, hints.PlayVideo);
        Assert.Same(elsewhere, missions.pointer.target);
        Assert.True(missions.pointer.showPointer);
    }

    [Fact]
    public void Cancelling_the_pointer_at_its_targets_place_puts_it_away_and_another_place_does_not()
    {
        missions.PointAtNextStep(MissionHud.PowerMission);
        // No step is done yet, so the pointer stands at the panel; the lever is a real mission
        // place but not the current target, and cancelling there must change nothing.
        ManageEvent.eventos!.CancelPointer.Invoke(Gen.Lever.transform);
        Assert.True(missions.pointer!.showPointer);
        ManageEvent.eventos.CancelPointer.Invoke(new GameObject("nowhere").transform);
        Assert.True(missions.pointer.showPointer);
        ManageEvent.eventos.CancelPointer.Invoke(Gen.Panel.transform);
        Assert.False(missions.pointer.showPointer);
    }
}
