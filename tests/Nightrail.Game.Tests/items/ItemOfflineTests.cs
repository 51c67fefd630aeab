/*
 * Exercises taking, counting, spending and respawning items in a game played offline. xUnit builds
 * a new instance of the class for each test case, so the constructor boots a fresh world and the
 * counts start from zero. The tests call Interactuar on a pickup and read the result back through
 * Items, whose helpers go through ManageGame.mg and so work only after that boot. No test steps a
 * frame, so what is asserted has to happen inside the call itself. Views 1 to 3 are fuel cans,
 * counted in record 1, and view 11 is scrap, counted in record 2.
 */
namespace Nightrail.Game.Tests.items;

public class ItemOfflineTests
{
    private readonly GameTestWorld t = new();

    public ItemOfflineTests() => t.BootToGame();

    [Fact]
    public void An_offline_pick_up_counts_in_the_same_frame_with_a_slot_the_description_and_the_pick_up_sound()
    {
        var can = Items.Get(1);
        can.Interactuar();
        // Offline there is no reply to wait for, so the pending flag is already down when the call
        // returns.
        Assert.False(can.recogiendo);
        Assert.False(can.gameObject.activeSelf);
        Assert.Equal(ManageGame.mg!.playerName, can.owner);
        Assert.Equal(1, Items.Record(DataBaseInventory.FuelCan).amount);
        Assert.Equal("1", Items.Counter(DataBaseInventory.FuelCan));
        Assert.Contains(Item.InLanguage(Items.Record(1).descripcion), Items.Messages());
        Assert.Contains(ManageGame.mg.sm!.Alive, s => s.gameObject.name == "global");
    }

    [Theory]
    [InlineData("Ana", "Ana")]
    [InlineData(null, "unknow")]
    [InlineData("", "unknow")]
    [InlineData("   ", "unknow")]
    public void Offline_the_item_is_held_under_the_typed_name_or_the_offline_name_when_none_was_typed(string? typed, string owner)
    {
        // The name is set after the boot, so the pickup has to read it at the moment of the touch;
        // blanks alone count as no name.
        SaveLoad.nombre = typed;
        var can = Items.Get(1);
        can.Interactuar();
        Assert.Equal(owner, can.owner);
        Assert.Equal(1, Items.Record(DataBaseInventory.FuelCan).amount);
    }

    [Fact]
    public void At_the_maximum_a_touch_shows_the_enough_text_and_takes_nothing()
    {
        Items.Get(1).Interactuar();
        Items.Get(2).Interactuar();
        var third = Items.Get(3);
        third.Interactuar();
        Assert.Equal("", third.owner);
        Assert.True(third.gameObject.activeSelf);
        Assert.Equal(2, Items.Record(1).amount);
        Assert.Contains(Item.InLanguage(Items.Record(1).enoughText), Items.Messages());
    }

    [Fact]
    public void Counts_and_slots_follow_taking_and_spending_last_in_first_out()
    {
        Items.Get(1).Interactuar();
        // Scrap goes in between the two cans, so the second can has to join the first slot instead
        // of opening a third.
        Items.Get(11).Interactuar();
        Items.Get(2).Interactuar();
        var iv = Items.Inventory;
        // These are record ids, one per slot; the next line's equal-looking numbers are the view
        // ids of the two cans.
        Assert.Equal(new[] { 1, 2 }, iv.diccionario.Select(e => e.idDataIv));
        Assert.Equal(new[] { 1, 2 }, iv.GetPackByIdData(1)!.lista);
        Assert.Equal("2", Items.Counter(1));

        iv.UsedItem(1);
        Assert.Equal("1", Items.Counter(1));
        Assert.True(Items.Get(2).wasUsed); // the fuel can is important: the one taken last is spent
        Assert.False(Items.Get(1).wasUsed);
        Assert.Equal(1, Items.Record(1).amount);

        iv.UsedItem(1);
        // Spending the last can removes its pack, so the lookup fails instead of returning an
        // empty one.
        Assert.False(iv.TryGetValue(1, out _));
        Assert.Equal(0, Items.Record(1).amount);
        Assert.Equal(1, iv.InvPivot!.transform.childCount); // the scrap slot alone is left

        iv.UsedItem(1); // nothing left to spend
        Assert.Equal(0, Items.Record(1).amount);
        Assert.Equal(1, Items.Record(2).amount);
    }

    [Fact]
    public void An_item_that_reappears_cycles_its_spawn_positions_from_its_start_index()
    {
        var can = Items.Get(3);
        var points = Enumerable.Range(0, 3).Select(i => new GameObject($"p{i}") { transform = { position = new Vector3(i * 10, 0, 0) } }.transform).ToArray();
        can.pos = points;
        can.reactiveAfterPickup = true;
        // With a randomIndex of 4, start is 1 and actualIndex is 2, so the can reappears at 20,
        // then 0, then 10.
        can.actualIndex = (ManageGame.mg!.randomIndex + 1) % 3;
        int start = ManageGame.mg.randomIndex % 3;
        var seen = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            // Without this reset the maximum of two would refuse the third touch.
            Items.Record(1).amount = 0;
            can.Interactuar();
            Assert.True(can.gameObject.activeSelf);
            Assert.Equal("", can.owner);
            seen.Add(can.transform.position.X);
        }
        Assert.Equal(new float[] { (start + 1) % 3 * 10, (start + 2) % 3 * 10, start * 10 }, seen);
        Assert.Equal(new[] { 3, 3, 3 }, Items.Inventory.GetPackByIdData(1)!.lista); // one view id, taken three times
    }

    [Fact]
    public void An_unknown_item_id_is_logged_and_cannot_be_taken_and_the_report_lists_counts()
    {
        Assert.Null(ManageGame.mg!.dataBaseIv!.GetObjFromList(99));
        Assert.Contains(t.Log.Entries, e => e.ToString().Contains("no existe el objeto"));
        var can = Items.Get(1);
        can.item = null;
        can.Interactuar();
        Assert.Equal("", can.owner);

        Items.Get(11).Interactuar();
        var report = SessionReport.Capture(t.World, 1);
        var inventory = Assert.IsType<Dictionary<string, object?>>(report.Values["inventory"]);
        // The report keys its counts by record id as text, and a record with nothing taken is
        // still listed, with 0.
        Assert.Equal((object)0, inventory["1"]);
        Assert.Equal((object)1, inventory["2"]);
    }

    [Theory]
    [InlineData("Ana123", "Ana")]
    [InlineData("Al", "Al")]
    [InlineData("", "")]
    public void A_nickname_loses_its_room_number_and_short_names_stay_whole(string nick, string shown) =>
        Assert.Equal(shown, NickNames.Shown(nick));
}
