using Nightrail.Net.Protocol;

namespace Nightrail.Game;

/// <summary>
/// The rooms the region shows, as the service's lobby lists them: the ones whose name holds the typed search
/// text, open rooms first. A row of an open room with space joins it; closed or full rooms are listed greyed.
/// Room names come from players, so they are shown escaped.
/// </summary>
public sealed class LobbyRoomList : Behaviour
{
    public MenuMultiplayer? menu;
    public Button[] rows = [];
    public Text[] labels = [];
    public Text? heading;

    private IReadOnlyList<RoomListEntry> rooms = [];
    private readonly List<RoomListEntry> shown = new();
    private string filter = "";

    /// <summary>The rooms on show, in row order.</summary>
    public IReadOnlyList<RoomListEntry> Shown => shown;

    public void Show(IReadOnlyList<RoomListEntry> list)
    {
        rooms = list;
        Redraw();
    }

    public void Filter(string text)
    {
        filter = text;
        Redraw();
    }

    /// <summary>A row was pressed.</summary>
    public void Pick(int row)
    {
        if (row < 0 || row >= shown.Count || !Joinable(shown[row])) return;
        menu?.JoinListed(shown[row].Name);
    }

    private static bool Joinable(RoomListEntry r) => r.IsOpen && r.PlayerCount < r.MaxPlayers;

    private void Redraw()
    {
        shown.Clear();
        foreach (var r in rooms)
            if (filter.Length == 0 || r.Name.Contains(filter, StringComparison.OrdinalIgnoreCase)) shown.Add(r);
        // Open rooms with space first; otherwise the service's order (oldest first) stays.
        var ordered = shown.OrderBy(r => Joinable(r) ? 0 : 1).ToList();
        shown.Clear();
        shown.AddRange(ordered);
        for (int i = 0; i < rows.Length; i++)
        {
            bool used = i < shown.Count;
            rows[i].gameObject.SetActive(used);
            if (!used) continue;
            var r = shown[i];
            rows[i].interactable = Joinable(r);
            var state = !r.IsOpen ? "playing" : r.PlayerCount >= r.MaxPlayers ? "full" : "open";
            labels[i].text = $"{RichText.Escape(r.Name)}   <color=#a0a6b8ff>{r.PlayerCount}/{r.MaxPlayers} · {state}</color>";
        }
        if (heading is null) return;
        heading.text = rooms.Count == 0 ? "No rooms in this region yet: a quick match makes one."
            : shown.Count == 0 ? $"No room here matches \"{RichText.Escape(filter)}\"."
            : shown.Count > rows.Length ? $"Rooms: {shown.Count} ({rows.Length} shown, type to search)"
            : $"Rooms: {shown.Count}";
    }
}
