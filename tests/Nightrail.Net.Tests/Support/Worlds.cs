using Nightrail.Net.Protocol;

namespace Nightrail.Net.Tests.Support;

public static class Worlds
{
    /// <summary>Master A (actor 1), then B (2) and C (3), all in room "r" and ready.</summary>
    public static (TestWorld World, TestClient A, TestClient B, TestClient C) ThreePlayers(TestWorld? world = null)
    {
        world ??= new TestWorld();
        var a = world.CreateRoom("A100", "r", new RoomOptions { MaxPlayers = 4 });
        var b = world.JoinRoom("B200", "r");
        var c = world.JoinRoom("C300", "r");
        return (world, a, b, c);
    }
}
