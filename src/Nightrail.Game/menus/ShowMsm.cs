namespace Nightrail.Game;

/// <summary>
/// A short message in the player's language, shown for a while on the game's message line. A line still
/// on screen when the language changes is rewritten in the new one.
/// </summary>
public sealed class ShowMsm : Behaviour
{
    /// <summary>The message, one entry per language.</summary>
    public string[] msm = [];

    private GameObject? shown;
    private ManageEvent? hub;

    /// <summary>The text of the current language; the first one when that language has none.</summary>
    public string Current
    {
        get
        {
            int i = SaveLoad.idioma;
            return i >= 0 && i < msm.Length ? msm[i] : msm.Length > 0 ? msm[0] : "";
        }
    }

    protected override void OnEnable()
    {
        hub = ManageEvent.eventos;
        hub?.UpdateLanguage.AddListener(Retranslate);
    }

    protected override void OnDisable()
    {
        hub?.UpdateLanguage.RemoveListener(Retranslate);
        hub = null;
    }

    /// <summary>Shows the message for <paramref name="tiempo"/> seconds; nothing without a session manager or a text.</summary>
    public void Msm(float tiempo)
    {
        var text = Current;
        if (text.Length == 0 || ManageGame.mg is not { } mg) return;
        // Kept (and removed by us) so that a change of language can still reach it.
        mg.ShowText(out var line, text, tiempo, unlimited: true);
        if (line is null) return;
        shown = line;
        Destroy(line, tiempo);
    }

    private void Retranslate()
    {
        if (!shown.Exists()) return;
        if (shown.GetComponentInChildren<Text>(includeInactive: true) is { } label) label.text = Current;
    }
}
