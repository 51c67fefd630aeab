using System.Numerics;
using Nightrail.Engine;
using Nightrail.Game;

namespace Nightrail.Desktop.Window;

/// <summary>
/// Shows the way online in the window: a line across the middle of the start-up screen ("Connecting to …",
/// "Joining a room…", then the failure and its cause), gone with the start-up scene once the room's game
/// loads. A later loss of the room goes to the game's message panel.
/// </summary>
public sealed class OnlineStatusText
{
    private static readonly Color Waiting = new(0.85f, 0.85f, 0.85f, 1f);
    private static readonly Color Failure = new(1f, 0.65f, 0f, 1f);

    private readonly Text label;

    /// <summary>Call with the world entered and the start-up scene loaded.</summary>
    public OnlineStatusText(OnlineProgress progress)
    {
        label = Build();
        Show(progress);
        progress.Changed += Show;
    }

    private static Text Build()
    {
        var canvas = new GameObject("OnlineStatus") { layer = Layers.UI };
        canvas.AddComponent<RectTransform>(r => r.Stretch());
        canvas.AddComponent<Canvas>();
        var line = new GameObject("OnlineStatusLine") { layer = Layers.UI };
        line.transform.SetParent(canvas.transform, false);
        line.AddComponent<RectTransform>(r =>
        {
            r.anchorMin = new Vector2(0.05f, 0.4f);
            r.anchorMax = new Vector2(0.95f, 0.6f);
            r.sizeDelta = Vector2.Zero;
        });
        // What is shown comes partly from the command line and the network: no markup.
        return line.AddComponent<Text>(t =>
        {
            t.richText = false;
            t.fontSize = 40;
            t.alignment = TextAnchor.MiddleCenter;
        });
    }

    private void Show(OnlineProgress progress)
    {
        if (progress.Stage == OnlineStage.Disconnected)
        {
            ManageGame.mg?.ShowText(ManageGame.PlayerMessage("Nightrail", RichText.Escape(progress.Text)), 10f);
            return;
        }
        if (!label.Exists()) return;
        label.text = progress.Text;
        label.color = progress.Stage == OnlineStage.Failed ? Failure : Waiting;
    }
}
