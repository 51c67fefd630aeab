using Nightrail.Game.Tests.items;

namespace Nightrail.Game.Tests.world;

public class WorldPropsOfflineTests
{
    private readonly GameTestWorld t = new();

    public WorldPropsOfflineTests() => t.BootToGame();

    /// <summary>
    /// Puts a door at the origin under a new parent. The view defaults to 9, apart from view 1 that
    /// other tests use to look up the scene's door. The open angle is set after placing, so it
    /// replaces whatever placing gave.
    /// </summary>
    private static Door NewDoor(TypeDoor type, float openAngle, int view = 9, float yaw = 0f)
    {
        var door = WorldProps.PlaceDoor(new GameObject("test place").transform, ManageGame.mg!.mobj!, new PropKit(), view, Vector3.Zero, yaw, type);
        door.openAngle = openAngle;
        return door;
    }

    /// <summary>
    /// The door judges the player's side from its target, so an empty object at the position is
    /// enough and no player has to move.
    /// </summary>
    private static void StandAt(Door door, Vector3 position) =>
        door.target = new GameObject("stand") { transform = { position = position } }.transform;

    [Theory]
    [InlineData(TypeDoor.TwoSide, 90f, 0.5f, 1f, 90f)]   // in front of the leaf: away to +90
    [InlineData(TypeDoor.TwoSide, 90f, 0.5f, -1f, 270f)] // behind it: to −90, read back as 270
    [InlineData(TypeDoor.TwoSide, 90f, -1f, 0f, 90f)]    // in line with the closed leaf counts as the front
    [InlineData(TypeDoor.TwoSide, 90f, 2f, 0f, 90f)]     // past its free edge too
    [InlineData(TypeDoor.OneSide, -90f, 1f, 0f, 270f)]   // one-sided: always its own way
    public void A_door_opens_away_from_the_player_or_its_own_way(TypeDoor type, float openAngle, float x, float z, float leafAngle)
    {
        var door = NewDoor(type, openAngle);
        StandAt(door, new Vector3(x, 0, z));
        t.Step();
        door.Interactuar();
        Assert.True(door.isOpen);
        // Seventy steps are enough for the full swing. Angles read back between 0 and 360, which
        // is why −90 is expected as 270.
        t.Step(70);
        Assert.Equal(leafAngle, door.door!.localEulerAngles.Y, 0.01f);
        Assert.Contains(ManageGame.mg!.sm!.Alive, s => s.gameObject.name == "local");
    }

    public static TheoryData<string, float, float, float> Bearings => new()
    {
        // Where the player stands from the leaf, the bearing that gives, the leaf's open angle read back, the door's yaw.
        { "right", 90f, 90f, 0f },
        { "left", 270f, 270f, 0f },     // −90
        { "ahead", 0f, 90f, 0f },       // straight in front counts as the right-hand side
        { "behind", 180f, 90f, 0f },    // straight behind too
        // Turned doors, where the bearing read back lands a hair past the edge (359.99997, 180.00005).
        { "ahead", 0f, 90f, 2f },
        { "ahead", 0f, 90f, 18f },
        { "behind", 180f, 90f, 1f },
        { "behind", 180f, 90f, 15f },
    };

    [Theory]
    [MemberData(nameof(Bearings))]
    public void A_two_sided_door_opens_by_the_players_bearing_and_closes_from_the_other_side(string side, float bearing, float leafAngle, float yaw)
    {
        var door = NewDoor(TypeDoor.TwoSide, 90f, yaw: yaw);
        var leaf = door.door!;
        // The direction is taken from the leaf and not from world axes, so the same four sides
        // hold for a door placed with a yaw.
        var way = side switch
        {
            "right" => leaf.right,
            "left" => -leaf.right,
            "ahead" => leaf.forward,
            _ => -leaf.forward,
        };
        // Position and direction are both taken while the door is closed, because the leaf's own
        // axes turn with it. The second stand further down is therefore still opposite the first.
        var at = leaf.position;
        StandAt(door, at + way * 1.5f);
        // FixAngle brings the reading to the turn nearest the expected value, so 359.99997 against
        // 0 compares as a hair below 0 and not as a whole turn away.
        Assert.Equal(bearing, Metodos.FixAngle(Metodos.angulo(Vector3.Zero, leaf, door.target), bearing), 0.01f);
        // The direction is 1 for opening to +90 and −1 for opening to −90. A bearing of 0 or 180
        // gives 1, only the left side gives −1 here.
        door.CatchDoorAngle(out int direction);
        Assert.Equal(leafAngle == 90f ? 1 : -1, direction);
        door.Interactuar();
        t.Step(70);
        Assert.Equal(leafAngle, leaf.localEulerAngles.Y, 0.01f);

        // Open, it closes whichever side the player is on now.
        StandAt(door, at - way * 1.5f);
        door.CatchDoorAngle(out direction);
        // Direction 0 means close, which an open door gives without regard to the player's side.
        Assert.Equal(0, direction);
        door.Interactuar();
        Assert.False(door.isOpen);
        t.Step(70);
        Assert.Equal(0f, Metodos.FixAngle(leaf.localEulerAngles.Y, 0f), 0.01f);
    }

    [Fact]
    public void Touching_an_open_door_closes_it_to_its_rest_angle_the_short_way_round_from_wherever_it_is()
    {
        var door = NewDoor(TypeDoor.TwoSide, 90f);
        // With a rest angle of 10 the swing to the back ends at 10 − 90 = −80, so a close that
        // went to 0 instead of the rest angle would show.
        door.closeAngle = 10f;
        StandAt(door, new Vector3(0.5f, 0, -1));
        t.Step();
        door.Interactuar();
        t.Step(20); // halfway open towards −80
        float midway = Metodos.FixAngle(door.door!.localEulerAngles.Y, 0f);
        // The bounds lie one degree inside both ends, −80 and 10, which proves the leaf was caught
        // in mid-swing.
        Assert.InRange(midway, -79f, 9f);
        door.Interactuar();
        Assert.False(door.isOpen);
        // Each step's angle is kept, since the final angle alone would not show a leaf that went
        // the long way round.
        var seen = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            t.Step();
            seen.Add(Metodos.FixAngle(door.door.localEulerAngles.Y, 0f));
        }
        Assert.All(seen, a => Assert.InRange(a, midway - 0.01f, 10.01f)); // never swings through the far side
        Assert.Equal(10f, door.door.localEulerAngles.Y, 0.01f);
    }

    [Theory]
    [InlineData("door", 0.6f, 5f, 9f)]
    [InlineData("lever", 0.5f, 5f, 14f)]
    [InlineData("bell", 0.7f, 8f, 30f)]
    public void Door_lever_and_bell_sounds_play_at_them_through_the_local_template_with_their_own_reach(string what, float volume, float min, float max)
    {
        var sm = ManageGame.mg!.sm!;
        var registry = ManageGame.mg.mobj!;
        var door = (Door)registry.GetObject(WorldProps.DoorPool, 1)!;
        var lever = (palanca)registry.GetObject(WorldProps.LeverPool, 1)!;
        var bell = (Timbre)registry.GetObject(WorldProps.BellPool, 1)!;
        // The lever and the bell get half-second tones here, so that both have a clip to play. The
        // door plays with what it already has.
        lever.clips = [audio.SoundRig.Tone(0.5f, "lever")];
        bell.sound = audio.SoundRig.Tone(0.5f, "bell");
        Action play = what switch
        {
            "door" => () => door.OpenSound(volume),
            "lever" => () => lever.PlaySound(volume),
            _ => bell.Accion,
        };
        var at = what switch { "door" => door.door!.position, "lever" => lever.transform.position, _ => bell.transform.position };

        play();
        // The newest sound is the last one in the list.
        var sound = sm.Alive[^1];
        Assert.Equal(("local", volume, min, max), (sound.gameObject.name, sound.volume, sound.minDistance, sound.maxDistance));
        Assert.Equal(at, sound.transform.position);
        Assert.True(sound.isPlaying);
        // The replacement checks below read soundClone, which this test uses only for the door and
        // the bell.
        if (what == "lever") return;

        // The door and the bell keep their sound, and the next one replaces it.
        var kept = what == "door" ? door.soundClone : bell.soundClone;
        Assert.Same(sound.gameObject, kept);
        play();
        t.Step(); // a removed object goes at the end of the frame
        // The variable still holds a reference after the removal, so Exists is asked instead of
        // comparing with null.
        Assert.False(kept.Exists());
        Assert.True((what == "door" ? door.soundClone : bell.soundClone).Exists());
    }

    [Fact]
    public void A_lever_without_power_says_so_and_a_powered_one_completes_its_step_once()
    {
        var lever = (palanca)ManageGame.mg!.mobj!.GetObject(WorldProps.LeverPool, 1)!;
        var done = new List<string>();
        // Records each completed step as mission/step, so both the names and the number of
        // completions can be checked.
        ManageEvent.eventos!.MisionComplete.AddListener((m, s) => done.Add($"{m}/{s}"));
        lever.Interactuar();
        Assert.False(lever.isOn);
        Assert.Contains(Item.InLanguage(lever.msmNoEnergy), Items.Messages());
        Assert.Empty(done);

        lever.SetEnergy();
        lever.Interactuar();
        // The second pull must change nothing: the list compared below holds exactly one entry.
        lever.Interactuar();
        Assert.True(lever.isOn);
        Assert.Equal(new[] { "power/lever" }, done);
        Assert.False(lever.icon!.activeSelf);
        // No step runs after the pull, so the handle must already stand at 35 degrees.
        Assert.Equal(35f, lever.transform.Find("Handle")!.localEulerAngles.X, 0.01f);
    }

    [Fact]
    public void A_bell_rung_twice_stops_the_first_ring()
    {
        var bell = (Timbre)ManageGame.mg!.mobj!.GetObject(WorldProps.BellPool, 1)!;
        bell.Interactuar();
        // The first ring is held in a local because the second one overwrites soundClone.
        var first = bell.soundClone;
        bell.Interactuar();
        Assert.False(first.Exists());
        Assert.True(bell.soundClone.Exists());
        Assert.Equal(Layers.Interactable, bell.gameObject.layer);
    }

    [Fact]
    public void A_door_ignores_a_request_without_a_direction_and_the_report_lists_doors()
    {
        var door = (Door)ManageGame.mg!.mobj!.GetObject(WorldProps.DoorPool, 1)!;
        // Neither a request with only a word nor an empty one carries a direction. Both must leave
        // the door shut without throwing.
        door.AccionDoor(["open"]);
        door.AccionDoor([]);
        Assert.False(door.isOpen);
        var report = SessionReport.Capture(t.World, 1);
        var doors = Assert.IsType<Dictionary<string, object?>>(report.Values["doors"]);
        // The report keys each door as pool:view, so the scene's door is found under its pool
        // number and view 1.
        var one = Assert.IsType<Dictionary<string, object?>>(doors[$"{WorldProps.DoorPool}:1"]);
        Assert.Equal(false, one["open"]);
    }
}
