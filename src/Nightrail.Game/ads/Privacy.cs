namespace Nightrail.Game;

/// <summary>
/// The ad consent question, asked once per install: a dialog with the privacy policy link and the "Ads
/// Personalization" switch (on at first). Closing it stores "npa" (0 personalised, 1 not) and raises
/// <see cref="Accept"/>. When the answer is already stored nothing is shown and nothing is written: the stored
/// answer stands. All sound waits while the question is open.
/// </summary>
public sealed class Privacy : Behaviour
{
    public const string DefaultPolicyUrl = "https://nightrail.game/privacy";

    /// <summary>Raised once the consent is settled.</summary>
    public SceneActionList Accept = new();

    public PrivacyDialog? dialog;

    /// <summary>The dialog was shown in this run (only then is an answer stored).</summary>
    public bool shown { get; private set; }

    private Action? settled;
    private bool accepted;

    /// <summary>
    /// Opens the consent question when it is due (an interactive run, no stored answer) and calls
    /// <paramref name="then"/> once it is answered; false, with nothing shown, when it is not due and the
    /// caller goes straight on.
    /// </summary>
    public static bool ShowIfNeeded(Action then)
    {
        if (!RunKind.interactive || World.Current.Settings.HasKey(SettingKeys.Npa)) return false;
        Open(then);
        return true;
    }

    /// <summary>Starts the consent step (tests and menus use it directly); <paramref name="then"/> runs after it.</summary>
    public static Privacy Open(Action? then = null)
    {
        var go = new GameObject("Privacy");
        return go.AddComponent<Privacy>(p => p.settled = then);
    }

    public static string PolicyUrl()
    {
        var store = World.Current.Settings;
        return store.KindOf(SettingKeys.PrivacyUrl) == SettingKind.String ? store.GetString(SettingKeys.PrivacyUrl) : DefaultPolicyUrl;
    }

    protected override void Start()
    {
        AudioListener.pause = true;
        if (World.Settings.HasKey(SettingKeys.Npa))
        {
            AcceptPolicy();
            return;
        }
        dialog = PrivacyDialog.Build(transform, AcceptPolicy);
        shown = true;
    }

    /// <summary>The dialog's answer for the switch: 0 not answered, 1 no, 2 yes.</summary>
    public int Answer() => dialog?.Answer(PrivacyDialog.AdsSection) ?? 0;

    public void AcceptPolicy()
    {
        if (accepted) return;
        accepted = true;
        if (shown)
        {
            bool personalised = Answer() == 2;
            Log.Info(personalised ? "anuncios personalizados" : "anuncios aleatorios");
            World.Settings.SetInt(SettingKeys.Npa, personalised ? 0 : 1);
            World.Settings.Flush();
        }
        AudioListener.pause = false;
        if (dialog is not null) dialog.gameObject.SetActive(false);
        Accept.Invoke();
        settled?.Invoke();
    }
}
