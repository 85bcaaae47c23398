using Zelmar.Engine;
using Zelmar.Profile;

namespace Zelmar.Bots;

/// <summary>
/// The chat phrases of one seat, at the bot table and the online table (the design's ChatManagerOffline): the local player picks a phrase and it shows in a bubble
/// beside their seat for three seconds. Bots never chat. The phrases are texts of the string table, in the
/// player's language, rather than pictures of text.
///
/// At the online table the same manager sits on every copy of every seat; the bubble's calls go through
/// the seat's link to every device ("ChatClick" each frame while it shows, then "CmdHideChatToServer").
/// </summary>
public sealed class SeatChat : Behaviour
{
    public Node? ChatHolder, showChatBtn, hideChatBtn;

    /// <summary>The phrases, in the order of the panel's buttons.</summary>
    public IReadOnlyList<string> Chat = [];

    public Button[] ChatBtns = [];

    /// <summary>The bubble beside the seat: the phrase and its backing.</summary>
    public Text? playerChat;
    public Image? playerChatBtn;

    public Node? clickedPicBtn;
    public int clickedBtnId;
    public int clickedChatId;
    public int[] ChatId = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11];
    public float showTime = 3f;

    private BubbleClock _bubble;

    public float showTimer => _bubble.Left;

    public bool clickChat => _bubble.Shown;

    protected internal override void Start()
    {
        HideBubble();
        var local = Link is not null
            ? Node.Get<Table.SeatController>()?.IsLocalSeat == true
            : Game.Shared<Profile.ProcessValues>().GameControllerOffline.PlayerIds == 0;
        if (!local)
            return;
        foreach (var button in ChatBtns)
        {
            var b = button;
            b.OnClick = () => OnChatClick(b.Node);
        }
    }

    public void ShowChat()
    {
        ChatHolder?.SetActive(true);
        hideChatBtn?.SetActive(true);
    }

    public void HideChat()
    {
        ChatHolder?.SetActive(false);
        hideChatBtn?.SetActive(false);
    }

    public void OnChatClick(Node button)
    {
        clickedPicBtn = button;
        clickedBtnId = button.SiblingIndex;
        _bubble.Show(showTime);
        SendChatClick(clickedBtnId);
        HideChat();
    }

    [RemoteCallable]
    public void ChatClick(int ______clickedBtnId)
    {
        if (playerChat is not null && Chat.Count > 0)
        {
            playerChat.Content = Chat[Math.Clamp(______clickedBtnId, 0, Chat.Count - 1)];
            playerChat.Node.SetActive(true);
        }
        playerChatBtn?.Node.SetActive(true);
    }

    [RemoteCallable]
    public void CmdHideChatToServer(bool _hide) => RpcHideEmojiFromServer(_hide);

    /// <summary>The seat's link to the other devices (online), or none.</summary>
    private Table.SeatLink? Link => Node.Get<Table.SeatController>()?.Link;

    private void SendChatClick(int id)
    {
        if (Link is { } link)
            link.Everywhere(nameof(ChatClick), true, id);
        else
            ChatClick(id);
    }

    public void RpcHideEmojiFromServer(bool __hideEmoji)
    {
        if (__hideEmoji)
            HideBubble();
    }

    protected internal override void Tick(float deltaTime)
    {
        // The close button shows exactly while its panel does, also when another tab closed the panel.
        if (ChatHolder is not null && hideChatBtn is not null && !ChatHolder.ActiveSelf)
            hideChatBtn.SetActive(false);
        if (!_bubble.Shown)
            return;
        if (_bubble.Step(deltaTime))
        {
            if (Link is { } link)
                link.Everywhere(nameof(CmdHideChatToServer), false, true);
            else
                CmdHideChatToServer(true);
        }
        else
        {
            SendChatClick(clickedBtnId);
        }
    }

    private void HideBubble()
    {
        playerChat?.Node.SetActive(false);
        playerChatBtn?.Node.SetActive(false);
    }
}
