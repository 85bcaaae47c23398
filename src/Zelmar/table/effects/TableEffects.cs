using System.Numerics;
using Zelmar.Content;
using Zelmar.Engine;
using Zelmar.Rules;
using Zelmar.UI;

namespace Zelmar.Table;

/// <summary>
/// The table's moments, on screen, read from the round's events as the table's round hands them on after
/// the seats: a passed card travels from the passer's emptied slot to the receiver's slot (the receiver's
/// slot holds the card at once, as the rules say, and shows it when the travelling card lands); a claim
/// that opens pops the claim button that became usable; the claim made on this device pops the hand marker;
/// the end of the round at the local seat sounds a win or a loss under a banner. The places come from the
/// seats' views; nothing here is read by the rules.
/// </summary>
public sealed class TableEffects : Behaviour
{
    private sealed class Travel
    {
        public required Node Card;
        public required Node Slot;
        public required Vector2 From, To;
        public required float FromRotation, ToRotation, FromScale, ToScale;
        public float Elapsed;
    }

    private sealed class Pop
    {
        public required Node Node;
        public float Elapsed;
    }

    private readonly List<Travel> _travels = [];
    private readonly List<Pop> _pops = [];
    private TableRound? _table;

    /// <summary>Cards on their way, for tests and the window's look.</summary>
    public int CardsTravelling => _travels.Count;

    protected internal override void Start()
    {
        _table = TableRound.Of(Node);
        if (_table is null)
            return;
        _table.Shown += OnRoundEvent;
        _table.RoundEndReached += RoundEnded;
    }

    private void OnRoundEvent(RoundEvent e)
    {
        if (_table?.SeatView(e.Seat) is not { } seat)
            return;
        switch (e.Kind)
        {
            case RoundEventKind.CardLanded:
                // From the passer as the receiver knows it, out of the slot its pass emptied.
                if (seat.playersScripts[TableRules.Previous(e.Seat)] is { } passer)
                    CardArrived(passer, passer.fakeSendCard, seat, e.Slot);
                break;
            case RoundEventKind.ClaimOpened:
                // What a claim opening shows is the seat's to say: here, only a claim button it made usable.
                if (seat.claimButton is { Interactable: true } claim)
                    _pops.Add(new Pop { Node = claim.Node });
                break;
            case RoundEventKind.RoundWon:
                // A claim is made on the device that plays the seat; the others see the hand shared.
                if (seat.DrivenHere && seat.hand is { } hand)
                    _pops.Add(new Pop { Node = hand });
                break;
        }
    }

    private void CardArrived(SeatController passer, Node? fromSlot, SeatController receiver, int slot)
    {
        var to = receiver.cardsImgs[slot].Node;
        var from = fromSlot ?? passer.p_cnvs_rt ?? to;
        var screen = Game.ScreenSize;
        var card = new Node("travellingCard");
        card.Rect.Anchor = Vector2.Zero;
        card.Rect.Size = TableLook.CardSize;
        // Whoever is the player sees the card's face; a card between two bots travels face down.
        var faceUp = passer.IsLocalSeat || receiver.IsLocalSeat;
        card.Add(new Image
        {
            Picture = faceUp ? receiver.cardsImgs[slot].Picture : receiver.hideImgs[slot].Picture,
            CornerRadius = 8,
        });
        var (fromRotation, fromScale) = Geometry.WorldRotationAndScale(from);
        var (toRotation, toScale) = Geometry.WorldRotationAndScale(to);
        var travel = new Travel
        {
            Card = card,
            Slot = to,
            From = Centre(from, screen),
            To = Centre(to, screen),
            FromRotation = fromRotation,
            ToRotation = toRotation,
            FromScale = fromScale,
            ToScale = toScale,
        };
        Place(travel, 0f);
        Node.AddChild(card);
        to.Rect.Scale = 0f;
        _travels.Add(travel);
    }

    /// <summary>The banner of the round's end, while it shows.</summary>
    public Node? Banner { get; private set; }

    private void RoundEnded(SeatController localSeat, bool won)
    {
        Play(won ? Sounds.Win : Sounds.Lose);
        var texts = new Localization.Localizer(Game.Store);
        var winner = localSeat.playersScripts[Math.Clamp(localSeat.playerTurn, 0, TableRules.Seats - 1)];
        var line = won ? texts[Localization.Strings.TableYouWon] : string.Format(texts[Localization.Strings.TableTheyWon], winner?.myName ?? "");
        Banner?.Destroy();
        Banner = UI.Widgets.Panel("roundBanner", new Vector2(0, -130), new Vector2(560, 84), won ? TableLook.WonBanner : TableLook.LostBanner, 24);
        Banner.AddChild(UI.Widgets.Label("text", line, Vector2.Zero, new Vector2(540, 70), 36, Engine.Rgba.White, bold: true));
        Node.AddChild(Banner);
        _pops.Add(new Pop { Node = Banner });
        Invoke(nameof(HideBanner), TableRules.ResultDelaySeconds);
    }

    public void HideBanner() => Banner?.SetActive(false);

    private void Play(string sound)
    {
        // The card sound of the rules already set the master volume from "Muted"; a muted table stays silent.
        Game.Audio.Play(sound);
    }

    protected internal override void Tick(float deltaTime)
    {
        for (var i = _travels.Count - 1; i >= 0; i--)
        {
            var t = _travels[i];
            t.Elapsed += deltaTime;
            if (t.Elapsed >= TableLook.TravelSeconds || t.Slot.IsDestroyed)
            {
                Land(t);
                _travels.RemoveAt(i);
                continue;
            }
            Place(t, t.Elapsed / TableLook.TravelSeconds);
        }
        for (var i = _pops.Count - 1; i >= 0; i--)
        {
            var p = _pops[i];
            p.Elapsed += deltaTime;
            const float length = 0.4f;
            if (p.Elapsed >= length)
            {
                p.Node.Rect.Scale = 1f;
                _pops.RemoveAt(i);
                continue;
            }
            p.Node.Rect.Scale = 1f + 0.35f * MathF.Sin(MathF.PI * p.Elapsed / length);
        }
    }

    protected internal override void OnDestroyed()
    {
        if (_table is not null)
        {
            _table.Shown -= OnRoundEvent;
            _table.RoundEndReached -= RoundEnded;
        }
        foreach (var t in _travels)
            t.Slot.Rect.Scale = 1f;
        _travels.Clear();
    }

    private static void Land(Travel t)
    {
        t.Slot.Rect.Scale = 1f;
        t.Card.Destroy();
    }

    private static void Place(Travel t, float progress)
    {
        // Ease out: quick off the hand, gentle into the slot.
        var k = 1f - (1f - progress) * (1f - progress);
        t.Card.Rect.Position = Vector2.Lerp(t.From, t.To, k);
        t.Card.Rect.Rotation = t.FromRotation + (ShortestTurn(t.FromRotation, t.ToRotation) * k);
        t.Card.Rect.Scale = t.FromScale + (t.ToScale - t.FromScale) * k;
    }

    private static float ShortestTurn(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d > 180f)
            d -= 360f;
        if (d < -180f)
            d += 360f;
        return d;
    }

    private static Vector2 Centre(Node node, Vector2 screen) => Vector2.Transform(Vector2.Zero, Geometry.WorldMatrix(node, screen));
}
