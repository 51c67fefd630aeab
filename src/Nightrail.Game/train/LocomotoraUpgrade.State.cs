namespace Nightrail.Game;

/// <summary>What a player who rejoins is told of the upgrades: each track's level, as the master's bars show it.</summary>
public sealed partial class LocomotoraUpgrade : ISharedStatePart
{
    public string SharedStateKey => $"upgrades:{idPool}:{idView}";

    public object? WriteSharedState()
    {
        var tracks = new object?[trainLevel.Length * 2];
        for (int i = 0; i < trainLevel.Length; i++)
        {
            tracks[2 * i] = trainLevel[i]?.id ?? 0;
            tracks[2 * i + 1] = trainLevel[i]?.Fill ?? 0f;
        }
        return tracks;
    }

    /// <summary>Levels by track id; a track the table does not name keeps its own, and every effect follows the new bars.</summary>
    public void ReadSharedState(object? state)
    {
        if (state is not object?[] tracks) return;
        for (int i = 0; i + 1 < tracks.Length; i += 2)
        {
            if (GetTrainLevel(SharedValues.Int(tracks[i], -1)) is not { } track) continue;
            float f = track.SetFill(SharedValues.Float(tracks[i + 1], track.Fill));
            Apply(track.id, f);
            track.UpdateData(item, Scrap);
        }
        ShowScrap();
    }
}
