/*
 * Builds the consent panel in code and holds its answer until the caller collects it. Build wires
 * the close button to Close, which marks the dialog answered and then runs the caller's callback;
 * that callback can read the choice through Answer. ConsentSwitch keeps the on/off state and
 * redraws its track and knob whenever Set runs. Hiding the panel is left to the caller.
 */
namespace Nightrail.Game;

/// <summary>The consent dialog's panel: the policy link, the personalisation switch and the close button.</summary>
public sealed class PrivacyDialog : Behaviour
{
    public const int SortingOrder = 950;
    public const string AdsSection = "ADS";
    public const string AdsTitle = "Ads Personalization";
    public const string AdsText = "When enabled, you'll see ads that are more relevant to you. Otherwise, you will still receive ads, but they will no longer be tailored toward you.";

    public ConsentSwitch? adsSwitch;
    public Button? closeButton;
    public Button? policyLink;
    private bool closed;

    /// <summary>The answer for one section: 0 not yet answered, 1 no, 2 yes.</summary>
    public int Answer(string section)
    {
        // An unknown section, a missing switch or a dialog still open all give 0. Privacy treats
        // only 2 as personalised, so a 0 read while storing would be saved as not personalised.
        if (section != AdsSection || adsSwitch is null || !closed) return 0;
        return adsSwitch.isOn ? 2 : 1;
    }

    public static PrivacyDialog Build(Transform parent, Action onClose)
    {
        var root = AdWidgets.Screen(parent, "Consent Dialog", SortingOrder, new Color(0.01f, 0.01f, 0.03f, 0.85f));
        var panel = AdWidgets.Element(root.transform, "Panel", Vector2.Zero, new Vector2(1100, 700));
        panel.AddComponent<Image>(i => { i.color = MenuWidgets.PanelColor; });
        var t = panel.transform;
        AdWidgets.Label(t, "Title", "Your privacy", new Vector2(0, 280), new Vector2(1000, 80), fontSize: 52);
        AdWidgets.Label(t, "Intro", "Nightrail shows a short video when you ask for a hint or for more train locations. Read how we use your data:",
            new Vector2(0, 190), new Vector2(980, 100), fontSize: 30, color: MenuWidgets.DimTextColor);
        // The address is looked up at each press, so a setting changed while the dialog is open is
        // used.
        var link = AdWidgets.Button(t, "Privacy Policy", "Privacy policy", new Vector2(0, 105), new Vector2(360, 64), () => ExternalLinks.Open(Privacy.PolicyUrl()), quiet: true);
        // Created before the section's texts and switch because later siblings draw on top; moved
        // after them, it would cover them.
        AdWidgets.Box(t, "Section", new Vector2(0, -60), new Vector2(1000, 220), MenuWidgets.FieldColor);
        AdWidgets.Label(t, "Section Title", AdsTitle, new Vector2(-120, 10), new Vector2(700, 60), fontSize: 38, alignment: TextAnchor.MiddleLeft);
        AdWidgets.Label(t, "Section Text", AdsText, new Vector2(-90, -90), new Vector2(760, 130), fontSize: 26, alignment: TextAnchor.UpperLeft, color: MenuWidgets.DimTextColor);
        var sw = ConsentSwitch.Build(t, new Vector2(380, 10));
        // The close button must exist before the component that stores it, yet its handler needs
        // that component. The lambda captures the variable, which is assigned before any press can
        // run it.
        PrivacyDialog dialog = null!;
        var close = AdWidgets.Button(t, "Close", "Close", new Vector2(0, -270), new Vector2(320, 80), () => dialog.Close(onClose));
        dialog = root.AddComponent<PrivacyDialog>(d => { d.adsSwitch = sw; d.closeButton = close; d.policyLink = link; });
        return dialog;
    }

    private void Close(Action onClose)
    {
        if (closed) return;
        // Set before the callback because Privacy.AcceptPolicy calls Answer inside it; in the
        // other order, Answer would return 0 and a switch left on would be stored as off. It also
        // makes a second press do nothing.
        closed = true;
        onClose();
    }
}

/// <summary>An on/off switch: a track with a knob that slides to the right when on.</summary>
public sealed class ConsentSwitch : Behaviour
{
    public static readonly Color OnColor = new(0.3f, 0.75f, 0.4f, 1f);
    public static readonly Color OffColor = new(0.35f, 0.37f, 0.45f, 1f);

    public Image? track;
    public RectTransform? knob;
    /// <summary>
    /// Build draws the on look itself without calling Set, so a different default here needs the
    /// starting colour and knob position changed too.
    /// </summary>
    public bool isOn = true;

    public static ConsentSwitch Build(Transform parent, Vector2 centre)
    {
        var go = AdWidgets.Element(parent, "ADS Switch", centre, new Vector2(140, 64));
        var track = go.AddComponent<Image>(i => { i.sprite = Sprites.RoundedBox; i.color = OnColor; });
        // At 36 from the centre the 54-wide knob ends at 63, leaving 7 inside the 140-wide track.
        // Box turns off its raycast target, so a press on the knob lands on the track.
        var knob = AdWidgets.Box(go.transform, "Knob", new Vector2(36, 0), new Vector2(54, 54), MenuWidgets.TextColor, Sprites.Circle);
        var sw = go.AddComponent<ConsentSwitch>(s => { s.track = track; s.knob = knob.rectTransform; });
        go.AddComponent<Button>(b => { b.targetGraphic = track; b.onClick.AddListener(sw.Toggle); });
        return sw;
    }

    public void Toggle() => Set(!isOn);

    /// <summary>
    /// Change the state through here: writing isOn directly would alter the answer but leave the
    /// old picture. Without a track or knob the state still changes.
    /// </summary>
    public void Set(bool on)
    {
        isOn = on;
        if (track is not null) track.color = on ? OnColor : OffColor;
        if (knob is not null) knob.anchoredPosition = new Vector2(on ? 36 : -36, 0);
    }
}
