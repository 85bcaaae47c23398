using Zelmar.Economy;
using Zelmar.Economy.Stake;
using Zelmar.Engine;
using Zelmar.Flow;
using Zelmar.Profile;
using Zelmar.Rules;

namespace Zelmar.Table;

/// <summary>
/// One seat of a table, written once for the bot table (<see cref="MainPlayersOffline"/>), the online table
/// and the practice game: the view and adapter of the table's one <see cref="Rules.Round"/> (held by
/// <see cref="TableRound"/>). On its named objects and values it runs its frame and
/// its contacts in a fixed order, hands the round's events about it to the part that shows them, and keeps
/// the operations that taps, timers and the other devices call by name, each handed to the part whose job it
/// is: the card slots, passing, the claim, the books, the turn clock, the challenge countdown, the magic
/// cards and their reveal, the panels' places, the profile and the pages.
///
/// The variants state only their differences: who the seat is and how its identity arrives
/// (<see cref="TakeSeatId"/>, <see cref="SetUpOtherSeat"/>), what opening a claim shows (<see cref="OpenClaim"/>)
/// and who books (<see cref="IsLocalSeat"/>); when a seat passes by itself is the table's settings.
/// </summary>
public abstract partial class SeatController
{
    private readonly SeatSlots _slots;
    private readonly SeatPassing _passing;
    private readonly SeatClaim _claim;
    private readonly SeatBooking _booking;
    private readonly SeatClock _clock;
    private readonly SeatChallenge _challenge;
    private readonly SeatMagicCards _magic;
    private readonly SeatReveal _reveal;
    private readonly SeatPlacement _placement;
    private readonly SeatProfile _profile;
    private readonly SeatPages _pages;

    protected SeatController(SeatKind kind)
    {
        Kind = kind;
        _slots = new SeatSlots(this);
        _passing = new SeatPassing(this);
        _claim = new SeatClaim(this);
        _booking = new SeatBooking(this);
        _clock = new SeatClock(this);
        _challenge = new SeatChallenge(this);
        _magic = new SeatMagicCards(this);
        _reveal = new SeatReveal(this, _slots);
        _placement = new SeatPlacement(this, _slots);
        _profile = new SeatProfile(this, _slots);
        _pages = new SeatPages(this);
    }

    /// <summary>How this table kind's seats differ from the others'.</summary>
    public SeatKind Kind { get; }

    /// <summary>Whether this device counts this seat's clock down while it is on turn; at the bot table every seat.</summary>
    public virtual bool RunsClockHere => true;
    /// <summary>Whether this seat is the player of this device: it takes taps, shows the controls and books.</summary>
    public abstract bool IsLocalSeat { get; }

    protected internal ProcessValues Values => Game.Shared<ProcessValues>();
    /// <summary>Whether this device plays this seat's turns (its passes, its claim); at a table on one device every seat.</summary>
    protected internal virtual bool DrivenHere => true;
    /// <summary>Whether this device's copy of the seat sends its layout calls.</summary>
    protected internal virtual bool LaysOutHere => true;
    /// <summary>Whether taps on this seat's slots pass cards; at the bot table only the local player's do.</summary>
    protected internal virtual bool TakesTaps => IsLocalSeat;
    /// <summary>Whether this table kind plays challenge rounds; only the bot table does, at the local seat.</summary>
    protected internal bool PlaysChallenge => Kind.PlaysChallenge;
    /// <summary>The place around the table of the seat with this id; at the bot table the id itself.</summary>
    protected internal virtual int PlaceOf(int seatId) => seatId;
    /// <summary>Whether the local player's own faces show at this layout pass: at the first, or once all four seats are there.</summary>
    protected internal bool OwnFacesShowNow => !Kind.OwnFacesWaitForAllSeats || SeatCount == TableRules.Seats;
    protected abstract int TakeSeatId();
    /// <summary>Name, picture and records of a seat that is not the local player's.</summary>
    protected abstract void SetUpOtherSeat();
    /// <summary>The round opened this seat's claim: what that shows at this table (a usable button).</summary>
    protected abstract void OpenClaim();
    /// <summary>
    /// The room deals and tells this device only what its player may see: the other seats' cards are unknown
    /// here until the round uncovers them. Never at a table on one device.
    /// </summary>
    protected internal virtual bool HandsHidden => false;
    /// <summary>A card id as another device's call carries it, in the round's terms (the room's mask is an unknown card).</summary>
    protected internal virtual int CardFromElsewhere(int card) => card;
    /// <summary>What the seat does at its first deck contact; at the bot table it takes its hand at once.</summary>
    protected virtual void OnFirstDeckContact() => GettingFourCardsId();

    /// <summary>Runs an operation on every copy of the seat: here, or through the link to every device.</summary>
    protected internal void Everywhere(string operation, bool runsHereAtOnce, Action here, params object[] args)
    {
        if (Link is { } link)
            link.Everywhere(operation, runsHereAtOnce, args);
        else
            here();
    }

    protected internal override void Start()
    {
        // While the table is open the screen never sleeps; every seat asks as it sits down.
        Game.Services.ScreenAwake.KeepAwake();
        playerId = TakeSeatId();
        Node.Name = $"seat{playerId}";
        if (IsLocalSeat)
            Node.Alias = "local";
        var camera = Game.Scenes.FindWithTag(TableTags.MainCamera)
            ?? throw new InvalidOperationException("the table has no camera object tagged MainCamera to seat the players under");
        Camera = camera;
        camera.AddChild(Node);
        var table = Table ?? throw new InvalidOperationException("the table has no round (a TableRound) for its seats");
        table.Seat(this);
        vtrn = Game.Scenes.FindWithTag(Veteran.TagName)?.Get<Veteran>();
        afterWin ??= SceneSearch.First<ResultScreen>(camera.Scene);
        _booking.Start();
        _slots.SetUpTaps();
        if (IsLocalSeat)
        {
            buildLocalControls?.Invoke(this);
            _profile.SetUpLocalSeat();
            claimButton?.Node.SetActive(true);
            _pages.WireHelp();
        }
        else
        {
            SetUpOtherSeat();
            claimButton?.Node.SetActive(false);
        }
        fourOrFiveC = TableRules.Slots;
        Everywhere(nameof(UpdateTurnImg), false, UpdateTurnImg);
        InvokeRepeating(nameof(UpdateTurnImg), TableRules.RingRefreshSeconds, TableRules.RingRefreshSeconds);
        _challenge.Start();
        _magic.Start();
    }

    /// <summary>
    /// The seat's frame, in a fixed order: commit the booked coins; stop if the round is won; place the panels;
    /// the detection card's signals; the challenge countdown; commit diamonds and magic cards; stop unless four
    /// seats are present; the round start, once. The turn clock is the round's, which ticks after the seats.
    /// </summary>
    protected internal override void Tick(float deltaTime)
    {
        _booking.CommitCoins();
        if (playerWin)
            return;
        _placement.PlayerPos();
        _placement.FollowSeatCount();
        // The detection card's reveal reaches every seat of this device, also the copies other devices play.
        _reveal.Signals();
        // A copy of a seat that another device plays only keeps its panels in place.
        if (!DrivenHere)
            return;
        _challenge.Countdown(deltaTime);
        _magic.CommitDiamonds();
        _magic.CommitMagicCards();
        if (SeatCount == TableRules.Seats && !allPlayersIn)
            _clock.RoundStart();
    }

    protected internal override void OnContact(Node other)
    {
        if (other.Tag == TableTags.WinGo)
        {
            _booking.RoundEndContact();
            return;
        }
        if (playerWin)
            return;
        if (other.Get<DeckObject>() is { } deck)
        {
            // Every contact before a win gives the seat its full turn again (a carrier's arrival does it for all).
            Round.RestartClock(playerId);
            _slots.cardsStngs = deck;
            if (!AskedForHand)
                OnFirstDeckContact();
        }
        else if (other.Get<Messenger>() is { } carrier)
        {
            _passing.Arrival(carrier);
        }
    }

    /// <summary>What the round reports about this seat, shown; the table's effects hear it after the seat.</summary>
    protected internal virtual void OnRoundEvent(RoundEvent e)
    {
        switch (e.Kind)
        {
            case RoundEventKind.HandTaken: ShowSlots(); break;
            case RoundEventKind.CardLeft: _passing.CardLeft(e.Slot, e.Card, e.Automatic); break;
            case RoundEventKind.CardLanded: _passing.CardLanded(e.Slot); break;
            case RoundEventKind.CardLearned: ShowSlot(e.Slot); break;
            case RoundEventKind.FourAlike: WhenCollectFour(); break;
            case RoundEventKind.ClaimOpened: OpenClaim(); break;
            case RoundEventKind.ClaimClosed: WhenNotCollectFour(); break;
        }
    }

    /// <summary>Refreshes the list of seats from the camera's children.</summary>
    public void SetPlayers()
    {
        for (var i = 0; i < playersScripts.Length; i++)
            playersScripts[i] = Camera?.GetChild(i)?.Get<SeatController>();
    }

    // The card slots (SeatSlots).
    [RemoteCallable] public void GettingFourCardsId() => _slots.GettingFourCardsId();
    public void ShowSlots() => _slots.ShowSlots();
    protected internal void ShowSlot(int slot) => _slots.ShowSlot(slot);
    public void RpcUpdateActivation(int clcdCrdIndx, int fkSdNm) => _slots.ShowEmptied(clcdCrdIndx);
    [RemoteCallable] public void YourCards() => _slots.YourCards();
    /// <summary>Shows (true) or takes away (false) the objects of this seat's five card backs.</summary>
    public void RpcDisactivateHider(bool _hide) => _slots.SetBacksActive(_hide);
    public void CmdDisHidersCards(bool _hide) => _slots.SetBacksActive(_hide);

    // Passing (SeatPassing).
    public void CardClickA() => SlotTapped(0);
    public void CardClickB() => SlotTapped(1);
    public void CardClickC() => SlotTapped(2);
    public void CardClickD() => SlotTapped(3);
    public void CardClickE() => SlotTapped(4);
    protected virtual void SlotTapped(int slot) => _passing.SlotTapped(slot);
    [RemoteCallable] public void CardClick() => _passing.CardClick();
    /// <summary>Kept because the wire names it; the round's pass itself records the card passed (<see cref="fakeSendNum"/>).</summary>
    [RemoteCallable] public void DoCardClick(int cardIndex) { }
    [RemoteCallable] public void CmdActivation(int clcdCrdIndx, int fkSdNm) => _passing.CmdActivation(clcdCrdIndx, CardFromElsewhere(fkSdNm));
    [RemoteCallable] public void CmdActiveRecievedCard(int recivedN) => _passing.CmdActiveRecievedCard(CardFromElsewhere(recivedN));
    [RemoteCallable] public void RpcUpdateRecivedCard(int recN) => _passing.RpcUpdateRecivedCard(CardFromElsewhere(recN));
    public virtual void CardSounds() => _passing.CardSounds();
    public void PlayAuto() => _passing.PlayAuto();

    // The claim (SeatClaim) and the round's end and books (SeatBooking).
    [RemoteCallable] public void CheckIfPlayerWins(int __fourOrFive) => _claim.CheckIfPlayerWins(__fourOrFive);
    protected internal virtual void WhenCollectFour() => _claim.WhenCollectFour();
    public virtual void WhenNotCollectFour() => _claim.WhenNotCollectFour();
    public void ShowWin() => _claim.ShowWin();
    public virtual void ClaimMatchButton() => _claim.ClaimMatchButton(_booking);
    /// <summary>Spawns the round-end marker for the winner, whom the round's claim has already made the turn.</summary>
    [RemoteCallable] public void CmdWinGo(int _playerTurn, float _amount) => Node.Scene?.Add(winGo());
    public void CmdActiveHand(bool _handBoll) => _claim.CmdActiveHand(_handBoll);
    [RemoteCallable] public void RpcShareHand(bool _handBoll) => _claim.RpcShareHand(_handBoll);
    [RemoteCallable] public void CmdDisHiders(bool _hide) => _booking.CmdDisHiders(_hide);
    /// <summary>The round is booked (by the time-out or by the leave button); nothing books it again.</summary>
    public void MarkRoundBooked() => RoundBooked = true;
    [RemoteCallable] public virtual void ShowWinPage() => _booking.ShowWinPage();
    public void ShowCompleteBtn() => _booking.ShowCompleteBtn();

    // The turn clock (SeatClock) and the challenge (SeatChallenge).
    [RemoteCallable] public void UpdateTurnImg() => _clock.UpdateTurnImg();
    /// <summary>Kept because the design names it, though nothing calls it: the ring is shared through <see cref="RpcSendTurnImgFa"/>.</summary>
    public void CmdActiveTurnImgFA(float _turnImgFa) => RpcSendTurnImgFa(_turnImgFa);
    [RemoteCallable] public void RpcSendTurnImgFa(float _turnImgFa) => _clock.ShowRing(_turnImgFa);
    [RemoteCallable] public void TimeShow() => LoadingConnected?.SetActive(false);
    public void UpdateTxt() => _challenge.UpdateTxt();
    public static string CountdownText(float seconds, char separator) => SeatChallenge.CountdownText(seconds, separator);
    /// <summary>Three seconds after the challenge ran out: the round is booked as lost and the player goes home.</summary>
    public void BackToHome()
    {
        _booking.BookTimeOut();
        Game.Report(Outcome.ChallengeTimedOut);
    }

    // The magic cards (SeatMagicCards, SeatReveal).
    public void IncDiamondCard1() => _magic.ChooseExtraTime(+1);
    public void DecDiamondCard1() => _magic.ChooseExtraTime(-1);
    public void IncDiamondCard2() => _magic.ChooseDetection(+1);
    public void DecDiamondCard2() => _magic.ChooseDetection(-1);
    public void BuyCardMagic1() => _magic.BuyExtraTime();
    public void BuyCardMagic2() => _magic.BuyDetection();
    public void UseCardMagic1() => _magic.UseExtraTime();
    public void UseCardMagic2() => _magic.UseDetection();
    [RemoteCallable] public void ATMagicCard1() => _magic.ShowAnimation(AnimMagicCard1, nameof(AnimationMagicCard1));
    [RemoteCallable] public void ATMagicCard2() => _magic.ShowAnimation(AnimMagicCard2, nameof(AnimationMagicCard2));
    public void AnimationMagicCard1() => Everywhere(nameof(AMagicCard1), false, AMagicCard1);
    public void AnimationMagicCard2() => Everywhere(nameof(AMagicCard2), false, AMagicCard2);
    [RemoteCallable] public void AMagicCard1() => AnimMagicCard1?.SetActive(false);
    [RemoteCallable] public void AMagicCard2() => AnimMagicCard2?.SetActive(false);
    public void MessDiamond() => MessageDiamond?.SetActive(false);
    public void HidePlayerCards() => _reveal.HidePlayerCards();
    /// <summary>The room uncovers this seat's hand for the detection card: its slots as they stand, face up for a while.</summary>
    public void ShowDetectedHand(ReadOnlySpan<int> slots) => _reveal.ShowDetected(slots);
    /// <summary>The room uncovers this seat's hand at the round's end: the round takes its slots (cards and empties) and shows them.</summary>
    public void ShowRoundEndHand(ReadOnlySpan<int> slots)
    {
        Round.SetHand(playerId, slots);
        ShowSlots();
    }
    public void ShowPlayerCards() => _reveal.ShowPlayerCards();

    // The panels (SeatPlacement), the profile (SeatProfile) and the pages (SeatPages).
    public void PlayerPos() => _placement.PlayerPos();
    [RemoteCallable] public void ShowMessage1() => _placement.ShowSeatMessage(Message1, nameof(HideMessage1), SeatMessageSeconds[0]);
    [RemoteCallable] public void ShowMessage2() => _placement.ShowSeatMessage(Message2, nameof(HideMessage2), SeatMessageSeconds[1]);
    [RemoteCallable] public void ShowMessage3() => _placement.ShowSeatMessage(Message3, nameof(HideMessage3), SeatMessageSeconds[2]);
    /// <summary>How long the messages of seats 0, 1 and 2 show.</summary>
    protected internal IReadOnlyList<float> SeatMessageSeconds => Kind.SeatMessageSeconds;
    /// <summary>Whether the seat messages show at this table now: always, or only in the online-looking mode.</summary>
    protected internal bool ShowsSeatMessages => Kind.SeatMessagesAlways || Keys.OnlineGame.Has(Game.Store);
    public void HideMessage1() => Message1?.SetActive(false);
    public void HideMessage2() => Message2?.SetActive(false);
    public void HideMessage3() => Message3?.SetActive(false);
    /// <summary>The owner's picture and name, shown and kept on this copy (the call can arrive before the owner's stream).</summary>
    [RemoteCallable] public void CmdActivePicIdAndName(int _picId, string _name) => _profile.CmdActivePicIdAndName(_picId, _name);
    public void RpcUpdatePicIdAndName(int _picId, string _name) => _profile.ShowPicAndName(_picId, _name);
    /// <summary>A tap on the seat's picture: this device's panel shows the seat's values now and opens 0.3 s later.</summary>
    public void ShowProfileBtn() => _profile.ShowProfileBtn();
    [RemoteCallable] public void ProfilePage() => _profile.ProfilePage();
    /// <summary>This seat's profile values as "ProfilePage" filled them last on this copy; null before.</summary>
    public SeatProfileCard? ProfileShown => _profile.Shown;
    /// <summary>
    /// The coins the profile panel shows for this seat: what its owner streams (online), or the local
    /// player's as read at start and a bot's drawn amount.
    /// </summary>
    protected internal string ProfileCoins => Kind.ProfileFromOwners || IsLocalSeat ? KiloFormat.Format(TotalCoins) : KiloFormat.Format((double)TotalCoinsTx);
    /// <summary>The card design the profile panel shows for this seat: this device's player's (online), or the local player's and a bot's drawn one.</summary>
    protected internal int ProfileCardDesign => Kind.ProfileFromOwners ? Keys.NewCards.Get(Game.Store) : IsLocalSeat ? NumCard : NuCard;
    public void LevelCondition(int wins) => _profile.LevelCondition(wins);
    public void ProfileBtnTime() => ProfileBtn?.Root.SetActive(true);
    public void HideProfileBtn() => ProfileBtn?.Root.SetActive(false);
    public void ShowHelpPage() => HelpBtn?.SetActive(true);
    public void HideHelpPage() => HelpBtn?.SetActive(false);
    public void ShowCardBtn()
    {
        _pages.ShowTab(CardPage);
        _magic.ShowPlayButtons();
    }
    public void ShowEmojiBtn() => _pages.ShowTab(EmojiPage);
    public void ShowChatBtn() => _pages.ShowTab(ChatPage);
    public void ShowExplainCard1() => _pages.ShowExplanation(ExplainCard1, nameof(HideExplainCard1));
    public void ShowExplainCard2() => _pages.ShowExplanation(ExplainCard2, nameof(HideExplainCard2));
    public void HideExplainCard1() => ExplainCard1?.SetActive(false);
    public void HideExplainCard2() => ExplainCard2?.SetActive(false);
}
