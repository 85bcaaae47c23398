using Zelmar.Content;
using Zelmar.Economy.Stake;
using Zelmar.Engine;
using Zelmar.Localization;
using Zelmar.Profile;
using Zelmar.Rules;

namespace Zelmar.Table;

/// <summary>
/// One seat of a table: the rules of a round, written once for the bot table (<see cref="MainPlayersOffline"/>),
/// the online table and the practice game. A seat takes its hand from the deck object, passes a card to the
/// next seat when it is on turn, receives the card the seat before it passes, is tested for four alike on
/// every arrival, claims, and at the round-end marker uncovers its cards and books the local player's round.
///
/// The rules are the table's one <see cref="Rules.Round"/> (held by <see cref="TableRound"/>): the seat is its
/// view and adapter. It reads its cards, whose turn it is, its clock and the won flag from the round, turns
/// taps, timers and contacts into the round's commands, and shows the round's events: a card leaving or
/// landing, a claim opening. Table events still reach the seats as bodies they touch (the deck object, the
/// pass carrier, the round-end marker); the carrier's arrival at the receiver is the round's Receive.
///
/// The variants state only their differences: who the seat is and how its identity arrives
/// (<see cref="TakeSeatId"/>, <see cref="SetUpOtherSeat"/>), what opening a claim shows (<see cref="OpenClaim"/>)
/// and who books (<see cref="IsLocalSeat"/>); when a seat passes by itself is the table's settings. The
/// remote-callable operations are the ones the online table sends to every copy of a seat.
/// </summary>
public abstract partial class SeatController : Behaviour
{
    /// <summary>The card sound.</summary>
    public string CardSound = Sounds.CardPass;

    /// <summary>Overlay shown while the seats arrive; hidden at round start.</summary>
    public Node? LoadingConnected;

    /// <summary>The pass carrier's template.</summary>
    public Func<Node> messenger = Messenger.Template;

    /// <summary>The round-end marker's template.</summary>
    public Func<Node> winGo = RoundEndMarker.Template;

    /// <summary>The seat id 0..3.</summary>
    public int playerId;

    /// <summary>The id of the seat on turn (after a win, the winner): the round's one turn, starting at 0.</summary>
    public int playerTurn => Round.Turn;

    /// <summary>The four seats, by position under the camera.</summary>
    public SeatController?[] playersScripts = new SeatController?[TableRules.Seats];

    /// <summary>The stake selector; its <c>currentAmount</c> is the stake.</summary>
    public Veteran? vtrn;

    /// <summary>The table's result screen.</summary>
    public ResultScreen? afterWin;

    /// <summary>The four seats have all arrived once.</summary>
    public bool allPlayersIn;

    /// <summary>The round is over (won, or a challenge ran out): passes, arrivals and claims are refused.</summary>
    public bool playerWin => Round.IsOver;

    /// <summary>Builds the controls of the local player (claim button, pot, magic cards...) onto this seat.</summary>
    public Action<SeatController>? buildLocalControls;

    /// <summary>How the seat's operations reach the other devices' copies; none at a table on one device.</summary>
    public ISeatLink? Link;

    private Node? _camera;
    private ITableEffects _effects = NoTableEffects.Instance;
    private TableRound? _table;

    /// <summary>The table's round; a seat outside a table scene gets none and fails clearly.</summary>
    public Round Round => (_table ??= TableRound.Of(Node)
        ?? throw new InvalidOperationException("the table has no round (a TableRound) for its seats")).Round;

    /// <summary>Whether this device counts this seat's clock down while it is on turn; at the bot table every seat.</summary>
    public virtual bool RunsClockHere => true;

    /// <summary>The table's camera object; its children are the seats present.</summary>
    public Node? Camera => _camera;

    /// <summary>The number of seats present.</summary>
    public int SeatCount => _camera?.ChildCount ?? 0;

    /// <summary>The stake of the table.</summary>
    public int Stake => vtrn?.currentAmount ?? 0;

    /// <summary>Whether this seat is the player of this device: it takes taps, shows the controls and books.</summary>
    public abstract bool IsLocalSeat { get; }

    protected ProcessValues Values => Game.Shared<ProcessValues>();

    protected Localizer Texts => new(Game.Store);

    protected ITableEffects Effects => _effects;

    /// <summary>Whether this device plays this seat's turns (its passes, its claim); at a table on one device every seat.</summary>
    protected virtual bool DrivenHere => true;

    /// <summary>Whether this device's copy of the seat sends its layout calls.</summary>
    protected virtual bool LaysOutHere => true;

    /// <summary>The seat's id, taken when it starts.</summary>
    protected abstract int TakeSeatId();

    /// <summary>Runs an operation on every copy of the seat: here, or through the link to every device.</summary>
    protected void Everywhere(string operation, bool runsHereAtOnce, Action here, params object[] args)
    {
        if (Link is { } link)
            link.Everywhere(operation, runsHereAtOnce, args);
        else
            here();
    }

    /// <summary>Name, picture and records of a seat that is not the local player's.</summary>
    protected abstract void SetUpOtherSeat();

    protected internal override void Start()
    {
        // While the table is open the screen never sleeps; every seat asks as it sits down.
        Game.Services.ScreenAwake.KeepAwake();
        playerId = TakeSeatId();
        Node.Name = $"seat{playerId}";
        if (IsLocalSeat)
            Node.Alias = "local";
        _camera = Game.Scenes.FindWithTag(TableTags.MainCamera)
            ?? throw new InvalidOperationException("the table has no camera object tagged MainCamera to seat the players under");
        _camera.AddChild(Node);
        _table = TableRound.Of(Node) ?? throw new InvalidOperationException("the table has no round (a TableRound) for its seats");
        _table.Seat(this);
        vtrn = Game.Scenes.FindWithTag(Veteran.TagName)?.Get<Veteran>();
        afterWin ??= SceneSearch.First<ResultScreen>(_camera.Scene);
        _effects = SceneSearch.First<ITableEffects>(_camera.Scene) ?? NoTableEffects.Instance;
        _coins = new PendingChange<float>(Game.Store, Keys.PCoins, Keys.OnlineCoins,
            () => ownedCoins, v => ownedCoins = v, v => Values.HomePage.CoinsHomePage = v);

        SetUpSlotTaps();
        if (IsLocalSeat)
        {
            buildLocalControls?.Invoke(this);
            SetUpLocalSeat();
        }
        else
        {
            SetUpOtherSeat();
            claimButton?.Node.SetActive(false);
        }
        fourOrFiveC = TableRules.Slots;
        Everywhere(nameof(UpdateTurnImg), false, UpdateTurnImg);
        InvokeRepeating(nameof(UpdateTurnImg), TableRules.RingRefreshSeconds, TableRules.RingRefreshSeconds);
        StartChallengeClock();
        StartMagicCards();
    }

    /// <summary>Only a seat that takes taps keeps its slots as buttons (with their keys); the others' cards are pictures.</summary>
    private void SetUpSlotTaps()
    {
        foreach (var face in cardsImgs)
        {
            if (face.Node.Button is { } button && !TakesTaps)
            {
                button.Interactable = false;
                button.Shortcut = null;
            }
            face.Node.Find("keyHint")?.SetActive(TakesTaps);
        }
    }

    /// <summary>The local player's name, picture and records, from the profile and the stake selector.</summary>
    private void SetUpLocalSeat()
    {
        picId = Values.Veteran.playerPicId;
        myName = Keys.PlayerName.Get(Game.Store);
        RpcUpdatePicIdAndName(picId, myName);
        Keys.picId.Set(Game.Store, picId);
        Everywhere(nameof(CmdActivePicIdAndName), true, () => CmdActivePicIdAndName(picId, myName), picId, myName);
        ownedCoins = TotalCoins = Keys.PCoins.Get(Game.Store);
        TotalPlayed = Keys.TotalPlayed.Get(Game.Store);
        TotalWins = Keys.TotalWins.Get(Game.Store);
        TotalLoss = Keys.TotalLoss.Get(Game.Store);
        claimButton?.Node.SetActive(true);
        if (ShowHelpBtn?.Button is { } help)
            help.OnClick = ShowHelpPage;
        if (HelpBtn?.Find("box/closeButton")?.Button is { } close)
            close.OnClick = HideHelpPage;
    }

    /// <summary>
    /// The seat's frame, in a fixed order: commit the booked coins; stop if the round is won; place the panels;
    /// the detection card's signals; the challenge countdown; commit diamonds and magic cards; stop unless four
    /// seats are present; the turn clock; the round start, once.
    /// </summary>
    protected internal override void Tick(float deltaTime)
    {
        CommitCoins();
        if (playerWin)
            return;
        PlayerPos();
        if (SeatCount != previosCameraChildCount)
        {
            AdjustPos = false;
            RpcUpdatePicIdAndName(picId, myName);
            previosCameraChildCount = SeatCount;
        }
        // The detection card's reveal reaches every seat of this device, also the copies other devices play.
        DetectionSignals();
        // A copy of a seat that another device plays only keeps its panels in place.
        if (!DrivenHere)
            return;
        ChallengeCountdown(deltaTime);
        CommitDiamonds();
        CommitMagicCards();
        if (SeatCount != TableRules.Seats)
            return;
        // The turn clock is the round's: the table's round lets time pass once a frame, after the seats.
        if (!allPlayersIn)
            RoundStart();
    }

    protected internal override void OnContact(Node other)
    {
        if (other.Tag == TableTags.WinGo)
        {
            RoundEndContact();
            return;
        }
        if (playerWin)
            return;
        if (other.Get<DeckObject>() is { } deck)
        {
            // Every contact before a win gives the seat its full turn again (a carrier's arrival does it for all).
            Round.RestartClock(playerId);
            cardsStngs = deck;
            if (!known)
                OnFirstDeckContact();
        }
        else if (other.Get<Messenger>() is { } carrier)
        {
            Arrival(carrier);
        }
    }

    /// <summary>What the round reports about this seat, shown.</summary>
    protected internal virtual void OnRoundEvent(RoundEvent e)
    {
        switch (e.Kind)
        {
            case RoundEventKind.HandTaken:
                ShowSlots();
                break;
            case RoundEventKind.CardLeft:
                CardLeft(e.Slot, e.Card, e.Automatic);
                break;
            case RoundEventKind.CardLanded:
                CardLanded(e.Slot, e.Card);
                break;
            case RoundEventKind.FourAlike:
                WhenCollectFour();
                break;
            case RoundEventKind.ClaimOpened:
                OpenClaim();
                break;
            case RoundEventKind.ClaimClosed:
                WhenNotCollectFour();
                break;
        }
    }

    /// <summary>Refreshes the list of seats from the camera's children.</summary>
    public void SetPlayers()
    {
        for (var i = 0; i < playersScripts.Length; i++)
            playersScripts[i] = _camera?.GetChild(i)?.Get<SeatController>();
    }

    /// <summary>Runs the table's screen effects of the round (nothing when the table has none).</summary>
    protected void Effect(Action<ITableEffects> effect) => effect(_effects);
}
