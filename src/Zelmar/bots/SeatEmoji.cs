using Zelmar.Engine;
using Zelmar.Profile;

namespace Zelmar.Bots;

/// <summary>
/// The emoji of one seat, at the bot table and the online table (the design's EmojiManagerOffline): the local player picks one from the panel and it shows in a bubble
/// beside their seat for three seconds; in the online-looking mode each bot shows its own emoji at planned
/// moments, so that it looks like a person. In the robots mode nobody sends emoji and no profile opens.
/// </summary>
public sealed class SeatEmoji : Behaviour
{
    /// <summary>When a bot shows its emoji (seconds after its seat started), by seat 1..3 and plan 0..2.</summary>
    public static readonly IReadOnlyList<IReadOnlyList<IReadOnlyList<float>>> BotMoments =
    [
        [[100, 200], [], [150, 500]],
        [[10], [52, 300], []],
        [[], [20, 150], [70, 350]],
    ];

    /// <summary>The panel of emoji buttons, and the buttons that open and close it.</summary>
    public Node? emojiHolder, showEmojiBtn, hideEmojiBtn;

    public IReadOnlyList<string> emojis = Content.Pictures.Emoji;

    /// <summary>The emoji buttons; button i shows the picture of its position among its siblings.</summary>
    public Button[] emojisBtns = [];

    /// <summary>The bubble beside the seat: the emoji and its backing.</summary>
    public Image? playerEmoji, playerEmojiBtn;

    /// <summary>The bot's emoji plan, drawn with even odds.</summary>
    public int[] WhoSendEmoji = [0, 1, 2];

    public Node? clickedPicBtn;
    public int clickedBtnId;
    public int clickedEmojiId;

    /// <summary>The emoji a bot may choose.</summary>
    public int[] EmojiId = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11];

    public float showTime = 3f;

    /// <summary>A cover that keeps the seat's profile panel from opening.</summary>
    public Node? DisableProfile;

    private BubbleClock _bubble;

    /// <summary>The seat this manager belongs to, as the controller handed it over.</summary>
    public int SeatId { get; private set; }

    /// <summary>Seconds left for the bubble.</summary>
    public float showTimer => _bubble.Left;

    /// <summary>A bubble is being shown.</summary>
    public bool clicked => _bubble.Shown;

    /// <summary>The plan drawn for this bot, or -1 (the player, or the robots mode).</summary>
    public int Plan { get; private set; } = -1;

    protected internal override void Start()
    {
        var values = Game.Shared<ProcessValues>().GameControllerOffline;
        if (Link is not null)
        {
            // The online table: the same manager on every copy of every seat; only the local seat's opens the panel.
            StartOnline();
            return;
        }
        SeatId = values.PlayerIds;
        var store = Game.Store;
        HideBubble();
        OfferProfileKey();
        if (Keys.OnlineGame.Has(store))
        {
            values.OnlineGame1 = store.GetInt(Keys.OnlineGame.Name);
            if (SeatId == 0)
            {
                showEmojiBtn?.SetActive(true);
                for (var i = 0; i < emojisBtns.Length; i++)
                {
                    var button = emojisBtns[i];
                    if (button.Node.Image is { } picture)
                        picture.Picture = emojis[button.Node.SiblingIndex % emojis.Count];
                    button.OnClick = () => OnEmojiClick(button.Node);
                }
                return;
            }
            clickedBtnId = EmojiId[Game.Random.Range(EmojiId.Length)];
            Plan = WhoSendEmoji[Game.Random.Range(WhoSendEmoji.Length)];
            foreach (var at in BotMoments[SeatId - 1][Plan])
                Invoke(SeatId == 3 && Plan == 1 ? nameof(OfflinePlayer4) : SeatId == 2 && Plan == 0 ? nameof(OfflinePlayer3) : nameof(OfflinePlayer2), at);
        }
        else if (Keys.OfflineGame.Has(store))
        {
            values.OfflineGame1 = store.GetInt(Keys.OfflineGame.Name);
            DisableProfile?.SetActive(true);
            // The cover stops clicks; the picture's key must not open the panel either.
            if (DisableProfile?.Parent is { } picture)
            {
                if (picture.Button is { } button)
                    button.Interactable = false;
                picture.Find("keyHint")?.SetActive(false);
            }
            if (SeatId == 0)
                showEmojiBtn?.SetActive(false);
        }
    }

    private void StartOnline()
    {
        var seat = Node.Get<Table.SeatController>()!;
        SeatId = seat.playerId;
        HideBubble();
        OfferProfileKey();
        if (!seat.IsLocalSeat)
            return;
        showEmojiBtn?.SetActive(true);
        foreach (var button in emojisBtns)
        {
            if (button.Node.Image is { } picture)
                picture.Picture = emojis[button.Node.SiblingIndex % emojis.Count];
            var b = button;
            b.OnClick = () => OnEmojiClick(b.Node);
        }
    }

    /// <summary>The seat's link to the other devices (online), or none.</summary>
    private Table.SeatLink? Link => Node.Get<Table.SeatController>()?.Link;

    private void SendEmojiClick(int id)
    {
        if (Link is { } link)
            link.Everywhere(nameof(EmojiClick), true, id);
        else
            EmojiClick(id);
    }

    /// <summary>Keys 5 to 8 open the profiles of seats 0 to 3, as a tap on their pictures does.</summary>
    private void OfferProfileKey()
    {
        if (DisableProfile?.Parent is not { } picture || picture.Button is not { } button)
            return;
        var key = (5 + SeatId).ToString(System.Globalization.CultureInfo.InvariantCulture);
        button.Shortcut = key;
        if (picture.Find("keyHint") is { } cap && (cap.Text ?? cap.Find("text")?.Text) is { } hint)
        {
            hint.Content = key;
            cap.SetActive(true);
        }
    }

    public void ShowEmojis()
    {
        emojiHolder?.SetActive(true);
        hideEmojiBtn?.SetActive(true);
    }

    public void HideEmojis()
    {
        emojiHolder?.SetActive(false);
        hideEmojiBtn?.SetActive(false);
    }

    /// <summary>The tapped emoji (its position among its siblings) shows in the bubble; the panel closes.</summary>
    public void OnEmojiClick(Node button)
    {
        clickedPicBtn = button;
        clickedBtnId = button.SiblingIndex;
        _bubble.Show(showTime);
        SendEmojiClick(clickedBtnId);
        HideEmojis();
    }

    [RemoteCallable]
    public void EmojiClick(int ______clickedBtnId)
    {
        if (playerEmoji is not null)
        {
            playerEmoji.Picture = emojis[Math.Clamp(______clickedBtnId, 0, emojis.Count - 1)];
            playerEmoji.Node.SetActive(true);
        }
        playerEmojiBtn?.Node.SetActive(true);
    }

    [RemoteCallable]
    public void CmdHideEmojiToServer(bool _hideEmoji) => RpcHideEmojiFromServer(_hideEmoji);

    public void RpcHideEmojiFromServer(bool __hideEmoji)
    {
        if (__hideEmoji)
            HideBubble();
    }

    /// <summary>A bot's planned emoji: its chosen emoji for three seconds.</summary>
    public void OfflinePlayer2()
    {
        _bubble.Show(showTime);
        EmojiClick(clickedBtnId);
    }

    public void OfflinePlayer3() => OfflinePlayer2();

    public void OfflinePlayer4() => OfflinePlayer2();

    protected internal override void Tick(float deltaTime)
    {
        // The close button shows exactly while its panel does, also when another tab closed the panel.
        if (emojiHolder is not null && hideEmojiBtn is not null && !emojiHolder.ActiveSelf)
            hideEmojiBtn.SetActive(false);
        if (!_bubble.Shown)
            return;
        var over = _bubble.Step(deltaTime);
        if (over)
        {
            if (Link is { } link)
                link.Everywhere(nameof(CmdHideEmojiToServer), false, true);
            else
                CmdHideEmojiToServer(true);
        }
        else
        {
            SendEmojiClick(clickedBtnId);
        }
    }

    private void HideBubble()
    {
        playerEmoji?.Node.SetActive(false);
        playerEmojiBtn?.Node.SetActive(false);
    }
}
