namespace Nightrail.Game;

/// <summary>
/// A row per other player in the room: their name, a mute button and a volume slider, bound to the voice chat's
/// per-player switches. The rows are made with the panel and refilled when the room's members change, so a chat
/// panel can host the panel as it is.
/// </summary>
public sealed class VoicePlayersPanel : Behaviour
{
    public VoiceChat? comms;
    public Row[] rows = [];

    /// <summary>The label of the button that switches between push-to-talk and an open microphone.</summary>
    public Text? pushToTalkLabel;

    public sealed class Row
    {
        public GameObject? root;
        public Text? name;
        public Text? muteLabel;
        public Slider? volume;
        /// <summary>The nickname the row is bound to; empty for an unused row.</summary>
        public string nickName = "";
    }

    private int shownFor = -1;

    protected override void OnEnable()
    {
        shownFor = -1;
        ShowPushToTalk();
    }

    /// <summary>The push-to-talk button.</summary>
    public void TogglePushToTalk()
    {
        if (comms is null) return;
        comms.SetPushToTalk(!comms.pushToTalk);
        ShowPushToTalk();
    }

    private void ShowPushToTalk()
    {
        if (pushToTalkLabel is null || comms is null) return;
        pushToTalkLabel.text = comms.pushToTalk
            ? string.Format(VoiceTexts.Pick(VoiceTexts.PushToTalk), comms.pushToTalkKey)
            : VoiceTexts.Pick(VoiceTexts.OpenMicrophone);
    }

    protected override void Update()
    {
        var room = RoomSession.Current;
        int signature = room is null ? 0 : room.PlayerCount * 7919 + MembersHash(room);
        if (signature == shownFor) return;
        shownFor = signature;
        Fill(room);
    }

    private static int MembersHash(IRoomSession room)
    {
        int h = 17;
        var list = room.PlayerList;
        for (int i = 0; i < list.Count; i++) h = h * 31 + list[i].ActorNumber;
        return h;
    }

    private void Fill(IRoomSession? room)
    {
        int r = 0;
        if (room is not null)
        {
            var list = room.PlayerList;
            for (int i = 0; i < list.Count && r < rows.Length; i++)
            {
                var p = list[i];
                if (p.IsLocal) continue;
                Bind(rows[r++], p.NickName);
            }
        }
        for (; r < rows.Length; r++)
        {
            rows[r].nickName = "";
            rows[r].root?.SetActive(false);
        }
    }

    private void Bind(Row row, string nickName)
    {
        row.nickName = nickName;
        row.root?.SetActive(true);
        if (row.name is not null) row.name.text = $"{ManageGame.NameColour}{RichText.Escape(NickNames.Shown(nickName))}{ManageGame.EndColour}";
        row.volume?.SetValueWithoutNotify(comms?.GetPlayerVolume(nickName) ?? 1f);
        ShowMute(row);
    }

    /// <summary>The row's mute button.</summary>
    public void ToggleMute(Row row)
    {
        if (comms is null || row.nickName.Length == 0) return;
        comms.SetPlayerMuted(row.nickName, !comms.IsPlayerMuted(row.nickName));
        ShowMute(row);
    }

    /// <summary>The row's volume slider.</summary>
    public void SetVolume(Row row, float volume)
    {
        if (comms is not null && row.nickName.Length > 0) comms.SetPlayerVolume(row.nickName, volume);
    }

    private void ShowMute(Row row)
    {
        if (row.muteLabel is not null)
            row.muteLabel.text = VoiceTexts.Pick(comms?.IsPlayerMuted(row.nickName) == true ? VoiceTexts.Muted : VoiceTexts.Mute);
    }
}
