/*
 * Checks the names that players end up with when several ask for the same one in a room. The name
 * asked for goes in through the World helpers, and the one granted is read back from LocalPlayer
 * and from each client's player list, which must agree.
 */
using System.Text.RegularExpressions;
using Nightrail.Net.Protocol;
using Nightrail.Net.Tests.Support;

namespace Nightrail.Net.Tests.Rooms;

/// <summary>Names identify slots and owners in a room, so the server keeps them unique there and says what it gave.</summary>
public class NickNameTests
{
    /// <summary>
    /// A trailing number is replaced and a name without one gets three digits added. The last two
    /// names are 32 characters long: the plain one gives up its final def, so 29 letters and three
    /// digits make 32 again.
    /// </summary>
    [Theory]
    [InlineData("Sam123", "^Sam[0-9]{3}$")]
    [InlineData("Sam", "^Sam[0-9]{3}$")]
    [InlineData("Abcdefghijklmnopqrstuvwxyzabc123", "^Abcdefghijklmnopqrstuvwxyzabc[0-9]{3}$")]
    [InlineData("Abcdefghijklmnopqrstuvwxyzabcdef", "^Abcdefghijklmnopqrstuvwxyzabc[0-9]{3}$")]
    public void A_taken_name_gets_a_new_number_and_the_joiner_learns_it(string name, string pattern)
    {
        var world = new TestWorld();
        var first = world.CreateRoom(name, "r", new RoomOptions { MaxPlayers = 4 });
        var second = world.JoinRoom(name, "r");
        var third = world.JoinRoom(name, "r");

        var names = new[] { first, second, third }.Select(c => c.Client.LocalPlayer.NickName).ToList();
        Assert.Equal(name, names[0]);
        Assert.Equal(3, names.Distinct().Count());
        foreach (var granted in names.Skip(1))
        {
            Assert.Matches(new Regex(pattern), granted);
            Assert.True(NameRules.IsValidNickName(granted));
        }
        // Every client sees the same name for each player.
        foreach (var viewer in new[] { first, second, third })
            Assert.Equal(names, viewer.Client.PlayerList.Select(p => p.NickName));
    }

    [Fact]
    public void A_name_free_in_the_room_is_kept_even_when_another_room_has_it()
    {
        var world = new TestWorld();
        world.CreateRoom("Sam123", "one");
        var other = world.CreateRoom("Sam123", "two");
        Assert.Equal("Sam123", other.Client.LocalPlayer.NickName);
    }
}
