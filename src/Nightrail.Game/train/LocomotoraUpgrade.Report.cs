namespace Nightrail.Game;

/// <summary>The upgrades in the session report: each track's pieces and level, the train's health and armour, who holds the panel.</summary>
public sealed partial class LocomotoraUpgrade : ISessionReportSource
{
    void ISessionReportSource.AddTo(SessionReport report)
    {
        var section = report.Section("upgrades");
        var tracks = new List<Dictionary<string, object?>>();
        foreach (var t in trainLevel)
        {
            if (t is null) continue;
            tracks.Add(new Dictionary<string, object?>
            {
                ["id"] = t.id,
                ["name"] = t.name,
                ["pieces"] = t.actualAmount,
                ["scrapNeeded"] = t.scrapNeeded,
                ["fill"] = t.Fill,
            });
        }
        section["tracks"] = tracks;
        section["health"] = TrainHealth?.fillAmount ?? GetTrainLevel(TrainLevel.Health)?.Fill ?? 0f;
        section["armour"] = armadura;
        section["owner"] = owner;
        section["open"] = abierto;
        section["scrap"] = Scrap;
    }
}
