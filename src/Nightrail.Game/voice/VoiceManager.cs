namespace Nightrail.Game;

/// <summary>
/// The microphone and speaker buttons of the game screen and the microphone permission. The microphone starts
/// muted; a tap makes it live when the permission is granted, and otherwise opens a dialog that asks for it (or,
/// after the player refused, says so). A refusal is remembered in the store ("microfono" = 1); a missing device
/// is no permission and stores nothing. Authority: local only; the voice itself goes through <see cref="comms"/>.
/// </summary>
public sealed class VoiceManager : Behaviour
{
    public Image? iconMicro, iconVoice;
    public Image? offMicro, onMicro;
    public Image? offVoice, onVoice;
    public bool microEnable;
    public bool voiceEnable = true;
    public VoiceChat? comms;
    public GameObject? DialogRoot;
    public GameObject? RequestPermissionDialog;
    public GameObject? DeniedPermissionDialog;

    /// <summary>Shown in the request dialog when the player allowed the microphone but none could be opened.</summary>
    public GameObject? NoDeviceNotice;
    public int DeniedforEver;

    private static IMicrophonePermission Permission => VoicePlatform.Permission;

    protected override void Start()
    {
        if (ManageGame.mg is not { IsMultiplayer: true })
        {
            // With the buttons and dialogs it carries: offline they would do nothing.
            Destroy(gameObject);
            return;
        }
        voiceEnable = true;
        DeniedforEver = PlayerPrefs.GetInt(SettingKeys.Microfono, 0);
        // The voice component may come up live; the game starts muted whatever it did.
        SetMicrophone(false);
        ShowVoice();
        CloseDialogs();
    }

    /// <summary>The microphone button; the permission's answer calls it with true.</summary>
    public void Microfono(bool forceToActive)
    {
        if (microEnable && !forceToActive)
        {
            SetMicrophone(false);
            return;
        }
        if (Permission.Granted)
        {
            SetMicrophone(true);
            CloseDialogs();
            return;
        }
        SetMicrophone(false);
        if (DialogRoot is null) return;
        DialogRoot.SetActive(true);
        bool denied = DeniedforEver == 1;
        DeniedPermissionDialog?.SetActive(denied);
        RequestPermissionDialog?.SetActive(!denied);
        NoDeviceNotice?.SetActive(false);
    }

    /// <summary>The speaker button: hear the others, or not.</summary>
    public void Voice()
    {
        if (ManageGame.mg is not { IsMultiplayer: true }) return;
        voiceEnable = !voiceEnable;
        ShowVoice();
    }

    /// <summary>The request dialog's accept button (and the denied dialog's, which asks again).</summary>
    public void SolicitarPermiso()
    {
        if (Permission.Granted)
        {
            Microfono(true);
            return;
        }
        Permission.Request(Answered);
    }

    /// <summary>The request dialog's refuse button: the answer the system gives on a phone when the player says no.</summary>
    public void RechazarPermiso() => Answered(MicrophoneAnswer.Denied);

    /// <summary>Closes the dialogs without an answer ("not now").</summary>
    public void CloseDialogs()
    {
        DialogRoot?.SetActive(false);
        RequestPermissionDialog?.SetActive(false);
        DeniedPermissionDialog?.SetActive(false);
        NoDeviceNotice?.SetActive(false);
    }

    private void Answered(MicrophoneAnswer answer)
    {
        switch (answer)
        {
            case MicrophoneAnswer.Granted:
                Microfono(true);
                break;
            case MicrophoneAnswer.Denied:
                DeniedforEver = 1;
                PlayerPrefs.SetInt(SettingKeys.Microfono, 1);
                SetMicrophone(false);
                CloseDialogs();
                break;
            case MicrophoneAnswer.NoDevice:
                // Nothing to remember: plugging a microphone in and asking again must work.
                Log.Warn("microphone: no capture device could be opened; the microphone stays muted");
                SetMicrophone(false);
                if (DialogRoot is null) break;
                DialogRoot.SetActive(true);
                RequestPermissionDialog?.SetActive(true);
                DeniedPermissionDialog?.SetActive(false);
                NoDeviceNotice?.SetActive(true);
                break;
        }
    }

    /// <summary>Sets the microphone live or muted, and its icon; never flips it.</summary>
    private void SetMicrophone(bool live)
    {
        microEnable = live;
        if (comms is not null) comms.mute = !live;
        offMicro?.gameObject.SetActive(!live);
        onMicro?.gameObject.SetActive(live);
    }

    private void ShowVoice()
    {
        if (comms is not null) comms.deafen = !voiceEnable;
        offVoice?.gameObject.SetActive(!voiceEnable);
        onVoice?.gameObject.SetActive(voiceEnable);
    }
}
