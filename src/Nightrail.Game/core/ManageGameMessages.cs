namespace Nightrail.Game;

public sealed partial class ManageGame
{
    public const string NameColour = "<color=#00ffffff>";
    public const string MessageColour = "<color=#ffa500ff>";
    public const string EndColour = "</color>";

    /// <summary>
    /// Shows one transient message line in the message panel, unless it is empty or the same line is
    /// already showing. Lines that are not <paramref name="unlimited"/> remove themselves after
    /// <paramref name="timeToDestroy"/> seconds; an unlimited line is handed back for the caller to remove.
    /// </summary>
    public void ShowText(out GameObject? instance, string texto, float timeToDestroy, bool unlimited)
    {
        instance = null;
        if (string.IsNullOrEmpty(texto)) return;
        if (!papel.Exists() || textClone is null)
        {
            Log.Warn("messages: no message panel or line template in the scene");
            return;
        }
        for (int i = 0; i < papel.childCount; i++)
        {
            var shown = papel.GetChild(i).gameObject.GetComponentInChildren<Text>(includeInactive: true);
            if (shown is not null && shown.text == texto) return;
        }
        var line = Instantiate(textClone, papel);
        line.transform.localScale = Vector3.One;
        var label = line.GetComponentInChildren<Text>(includeInactive: true);
        if (label is not null) label.text = texto;
        if (unlimited) instance = line;
        else Destroy(line, timeToDestroy);
    }

    /// <summary>Shows a line for the usual 3.2 seconds.</summary>
    public void ShowText(string texto, float timeToDestroy = 3.2f) => ShowText(out _, texto, timeToDestroy, false);

    /// <summary>
    /// A player's name in cyan followed by a message in orange, the way every player message looks. The
    /// name comes from another player, so any markup in it is shown as typed rather than obeyed.
    /// </summary>
    public static string PlayerMessage(string playerName, string message) =>
        $"{NameColour}{RichText.Escape(playerName)}{EndColour} {MessageColour}{message}{EndColour}";
}
