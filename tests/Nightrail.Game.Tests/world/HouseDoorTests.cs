namespace Nightrail.Game.Tests.world;

/// <summary>The swinging doors the work loop hangs in the night map's houses.</summary>
public sealed class HouseDoorTests : IDisposable
{
    private readonly GameTestWorld t = new(nightMap: true);

    public HouseDoorTests() => t.BootToGame();

    public void Dispose() => t.Dispose();

    [Fact]
    public void The_houses_nearest_the_start_get_their_own_doors_and_the_nearest_opens_away_from_either_side()
    {
        var pool = WorldProps.Pool(ManageGame.mg!.mobj!, WorldProps.DoorPool);
        var doors = pool.objetos.Cast<Door>().ToList();
        Assert.Equal(MapWorkLoop.HouseDoors, doors.Count);
        Assert.Equal(doors.Count, doors.Select(d => d.idView).Distinct().Count());
        Assert.All(doors, d => Assert.Equal(Layers.Door, d.gameObject.layer));
        // The builder's standing leaf is gone from every house; the swinging leaf fills the 2 m gap.
        var map = Component.FindObjectOfType<GameMap>()!;
        Assert.All(map.OfKind("house"), h => Assert.Null(h.transform.Find(h.gameObject.name + " door")!.Find("Hinge")));
        var door = doors[0];
        Assert.Equal(MapBuilder.DoorWidth, door.GetComponent<BoxCollider>()!.size.Z, 0.01f);

        // Outside the house (in front of the gap), then inside it: the leaf swings away each time.
        var hinge = door.door!;
        var frame = door.transform.parent!.parent!;
        var across = frame.right * (MapBuilder.DoorWidth * 0.5f);
        float[] seen = new float[2];
        for (int side = 0; side < 2; side++)
        {
            var stand = hinge.position + across + frame.forward * (side == 0 ? 1.5f : -1.5f);
            door.target = new GameObject("stand") { transform = { position = stand } }.transform;
            door.Interactuar();
            Assert.True(door.isOpen);
            t.Step(70);
            seen[side] = Metodos.FixAngle(hinge.localEulerAngles.Y, 0f);
            // Whichever way it went, the open leaf has swung away from where the player stands.
            var leafMiddle = hinge.position - hinge.forward * (MapBuilder.DoorWidth * 0.5f);
            Assert.True(Vector3.Distance(leafMiddle, stand) > 1.8f, $"the leaf swung towards the player on side {side}");
            door.Interactuar();
            Assert.False(door.isOpen);
            t.Step(70);
        }
        Assert.Equal(90f, MathF.Abs(seen[0]), 0.5f);
        Assert.Equal(-seen[0], seen[1], 0.5f);
    }
}
