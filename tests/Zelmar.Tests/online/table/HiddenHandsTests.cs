using System.Numerics;
using System.Reflection;
using Zelmar.Engine;
using Zelmar.Online.Table;
using Zelmar.Profile;
using Zelmar.Rules;
using Zelmar.Services;
using Zelmar.Table;
using Zelmar.Tests.Engine;
using Zelmar.UI;

namespace Zelmar.Tests.Online.Table;

/// <summary>
/// One device's online table at a room that deals and keeps the other hands. The room is scripted: it
/// records what this device sends (its all-buffered calls run here at once, its all-via-server calls come
/// back at once) and the test hands the device what the room would write for it: -1 for every card and
/// slot it may not know. Seats are actors 1..4 in seat order.
/// </summary>
public class HiddenHandsTests
{
    private const int U = TableShape.Unknown;

    /// <summary>The room as this device sees it: fixed seats, a master, members that may have gone.</summary>
    public class ScriptedRoom : DispatchProxy
    {
        public CurrentRoom Room { get; set; } = null!;
        public int LocalActor { get; set; }
        public HashSet<int> Gone { get; } = [];
        public List<(int Seat, string Name, object?[] Args)> Sent { get; } = [];

        public static (RoomService Service, ScriptedRoom Script) Create(int localActor, int masterActor, bool handsHidden)
        {
            var service = Create<RoomService, ScriptedRoom>();
            var script = (ScriptedRoom)(object)service;
            script.LocalActor = localActor;
            script.Room = new CurrentRoom("table", 4, 60_000) { MasterClientId = masterActor, HandsHidden = handsHidden };
            for (var actor = 1; actor <= 4; actor++)
                script.Room.Put(new RoomPlayer(actor, $"p{actor}", $"u{actor}", actor == localActor, false));
            script.Room.FixSeats([1, 2, 3, 4]);
            return (service, script);
        }

        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
        {
            switch (targetMethod!.Name)
            {
                case "get_CurrentRoom":
                    return Room;
                case "get_IsMasterClient":
                    return Room.MasterClientId == LocalActor;
                case nameof(RoomService.IsMine):
                    {
                        var owner = ((NetworkView)args![0]!).OwnerActorNumber;
                        return owner == LocalActor || (Gone.Contains(owner) && Room.MasterClientId == LocalActor);
                    }
                case nameof(RoomService.IsOwnerActive):
                    return !Gone.Contains(((NetworkView)args![0]!).OwnerActorNumber);
                case nameof(RoomService.Call):
                    {
                        var view = (NetworkView)args![0]!;
                        var callArgs = (object?[])args[3]!;
                        Sent.Add((view.OwnerActorNumber - 1, (string)args[1]!, callArgs));
                        RemoteCalls.Invoke(view.Node, (string)args[1]!, callArgs);
                        return null;
                    }
            }
            var type = targetMethod.ReturnType;
            return type == typeof(void) || !type.IsValueType ? null : Activator.CreateInstance(type);
        }
    }

    private sealed record Table(Game Game, MainPlayers[] Seats, RoomSeatLink[] Links, ScriptedRoom Room)
    {
        public MainPlayers Local => Seats.First(s => s.OwnedHere);

        public int[] Hand(int seat) => Enumerable.Range(0, 5).Select(Seats[seat].CardIdIn).ToArray();

        /// <summary>A call from another device, as the room delivers it here.</summary>
        public void Arrives(int seat, string name, params object[] args)
        {
            RemoteCalls.Invoke(Seats[seat].Node, name, args);
            Game.RunSeconds(0.1);
        }

        public IEnumerable<object?[]> SentBy(string name) => Room.Sent.Where(s => s.Name == name).Select(s => s.Args);
    }

    /// <summary>The room's deal: seat s holds ids Deal[4s..4s+3]; pictures 7, 2, 9, 4.</summary>
    private static readonly int[] Deal = [0, 1, 2, 3, 1, 2, 3, 0, 2, 3, 0, 1, 3, 0, 1, 2];
    private static readonly int[] Syms = [7, 2, 9, 4];

    /// <summary>A seat stream frame as the room writes it for the device of <paramref name="local"/>.</summary>
    private static RoomStreamReader FrameFor(int local, int writer)
    {
        var values = new List<object> { Vector3.Zero, writer };
        values.AddRange(Syms.Cast<object>());
        for (var i = 0; i < 16; i++)
            values.Add(i / 4 == local ? Deal[i] : -1);
        values.AddRange([0, "p", 10f, 1000f, 0, 0, 0]);
        return new RoomStreamReader(values) { Sender = writer + 1 };
    }

    private static Table Build(int local, int master, bool handsHidden = true, Action<Game>? before = null)
    {
        var (service, script) = ScriptedRoom.Create(local + 1, master + 1, handsHidden);
        MainPlayers[] seats = [];
        TableHud? tableHud = null;
        var game = TestGames.WithScene(scene =>
        {
            var g = scene.Game;
            before?.Invoke(g);
            var camera = scene.Add(new Node("MainCamera") { Tag = TableTags.MainCamera });
            camera.Rect.Size = g.ScreenSize;
            TableRound.Add(scene, TableSettings.Online);
            var hud = TableHudLayout.Build<AfterPlayData>(scene.Add(new Node("hud")), scene.Add(new Node("pages")), g, () => seats);
            scene.Add(new Node("dealer")).Add(new GameManager
            {
                IsMasterClient = local == master,
                RoomDeals = handsHidden,
                m_sexteenCards = [.. DeckData.Standard.SixteenIds],
                cardsSettings = () =>
                {
                    var node = DeckTemplate.Build<CardsSettings>(DeckData.Standard);
                    node.Get<CardsSettings>()!.IsMasterClient = local == master;
                    node.Get<CardsSettings>()!.RoomDeals = handsHidden;
                    return node;
                },
            });
            g.Shared<OnlineHandOver>().PlayerIds = local;
            tableHud = hud;
        });
        game.RunFrame(1 / 60f);
        seats = new MainPlayers[4];
        var links = new RoomSeatLink[4];
        for (var i = 0; i < 4; i++)
        {
            var node = SeatTemplate.Build<MainPlayers>(game, tableHud!, DeckData.Standard);
            var view = new NetworkView(service, 1000 * (i + 1), i + 1, GameController.Players, Vector3.Zero, Quaternion.Identity);
            node.Add(view);
            links[i] = RoomSeatLink.Join(node, view, local + 1);
            game.Scenes.Active!.Add(node);
            seats[i] = node.Get<MainPlayers>()!;
            game.RunFrame(1 / 60f);
        }
        game.RunSeconds(0.5);
        return new Table(game, seats, links, script);
    }

    /// <summary>The room's frame of another seat's stream reaches this device: it deals this device's hand.</summary>
    private static Table Dealt(int local, int master, Action<Game>? before = null)
    {
        var table = Build(local, master, before: before);
        var other = (local + 1) % 4;
        table.Links[other].OnStreamRead(FrameFor(local, other));
        table.Game.RunSeconds(0.2);
        return table;
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    public void The_master_deals_nothing_and_a_device_learns_only_its_own_four_from_any_seats_stream(int local, int master)
    {
        var table = Build(local, master);
        Assert.All(Enumerable.Range(0, 4), s => Assert.All(table.Hand(s), c => Assert.Equal(TableShape.Empty, c)));
        Assert.False(table.Seats[local].cardsStngs!.Dealt);

        // A frame without this device's four (before the room dealt) deals nothing.
        var other = (local + 1) % 4;
        var before = FrameFor((local + 2) % 4, other);
        table.Links[other].OnStreamRead(before);
        Assert.False(table.Seats[local].cardsStngs!.Dealt);
        table.Links[other].OnStreamRead(FrameFor(local, other));
        table.Game.RunSeconds(0.2);

        for (var s = 0; s < 4; s++)
        {
            int[] expected = s == local ? [.. Deal[(4 * s)..(4 * s + 4)], -1] : [U, U, U, U, -1];
            Assert.Equal(expected, table.Hand(s));
        }
        // The others' cards show as backs; this device's own as their pictures.
        var localSlots = table.Seats[local].Slots;
        Assert.Equal(localSlots.cardsSprites[Deal[4 * local]], localSlots.cardsImgs[0].Picture);
        var otherSlots = table.Seats[other].Slots;
        Assert.All(otherSlots.cardsImgs.Take(4), face => Assert.Equal(otherSlots.DesignPicture(otherSlots.NumCard), face.Picture));
        // What this device streams carries the mask for every card it does not know.
        var written = new RoomStreamWriter();
        table.Links[local].OnStreamWrite(written);
        var hands = written.Values.Skip(6).Take(16).Cast<int>().ToArray();
        Assert.Equal(Enumerable.Range(0, 16).Select(i => i / 4 == local ? Deal[i] : -1), hands);
    }

    [Fact]
    public void Masked_passes_and_receives_move_backs_and_the_turn_and_this_device_says_minus_one_for_what_it_does_not_know()
    {
        // This device is seat 2's; seats 0 and 1 pass with slots it is not told.
        var table = Dealt(local: 2, master: 0);
        table.Arrives(0, "DoCardClick", -1);
        table.Arrives(0, "CmdActivation", -1, -1);
        table.Game.RunSeconds(0.3);

        Assert.Equal([-1, U, U, U, -1], table.Hand(0));
        Assert.Equal([U, U, U, U, U], table.Hand(1));
        Assert.All(table.Seats, s => Assert.Equal(1, s.playerTurn));
        Assert.Contains(table.SentBy("CmdActiveRecievedCard"), a => a.SequenceEqual(new object[] { -1 }));
        Assert.DoesNotContain(table.Room.Sent, s => s.Args.Any(a => a is U));

        // Seat 1 passes to this device's seat: the room tells the card (3), not the slot.
        table.Room.Sent.Clear();
        table.Arrives(1, "DoCardClick", -1);
        table.Arrives(1, "CmdActivation", -1, 3);
        table.Game.RunSeconds(0.3);

        Assert.Equal([.. Deal[8..12], 3], table.Hand(2));
        Assert.Equal(4, table.Hand(1).Count(c => c == U));
        Assert.All(table.Seats, s => Assert.Equal(2, s.playerTurn));
        Assert.Contains(table.SentBy("RpcUpdateRecivedCard"), a => a.SequenceEqual(new object[] { 3 }));
        // The card this device holds now shows its picture; the log says "?" for what it was not told.
        var slots = table.Seats[2].Slots;
        Assert.Equal(slots.cardsSprites[3], slots.cardsImgs[4].Picture);
        var log = ((MemoryLog)table.Game.Log).Lines;
        Assert.Contains(log, l => l.StartsWith("table: seat 0 passes card ? from slot ? ", StringComparison.Ordinal));
        Assert.Contains(log, l => l.StartsWith("table: seat 1 passes card 3 from slot ? ", StringComparison.Ordinal));
    }

    [Fact]
    public void At_a_room_that_relays_every_hand_a_masked_pass_is_not_a_pass()
    {
        var table = Build(local: 2, master: 0, handsHidden: false);
        // The master's deal arrives in its stream, as ever.
        var values = new List<object> { Vector3.Zero, 0 };
        values.AddRange(Syms.Cast<object>());
        values.AddRange(Deal.Cast<object>());
        values.AddRange([0, "p", 10f, 1000f, 0, 0, 0]);
        table.Links[0].OnStreamRead(new RoomStreamReader(values) { Sender = 1 });
        table.Game.RunSeconds(0.2);
        Assert.Equal([.. Deal[..4], -1], table.Hand(0));

        table.Arrives(0, "CmdActivation", -1, -1);
        table.Arrives(1, "RpcUpdateRecivedCard", -1);

        Assert.Equal([.. Deal[..4], -1], table.Hand(0));
        Assert.All(table.Seats, s => Assert.Equal(0, s.playerTurn));
    }

    [Fact]
    public void The_master_playing_a_seat_whose_owner_is_gone_sends_its_slot_with_card_minus_one_and_learns_a_card_passed_to_its_own_seat()
    {
        // This device is seat 0's and the master; the players of seats 1 and 3 are gone.
        var table = Dealt(local: 0, master: 0);
        table.Room.Gone.UnionWith([2, 4]);
        table.Local.CardClickA();
        table.Game.RunSeconds(0.5);
        Assert.All(table.Seats, s => Assert.Equal(1, s.playerTurn));

        // Seat 1's clock runs out here: this device plays it without knowing its cards.
        table.Room.Sent.Clear();
        table.Game.RunSeconds(12);
        var click = Assert.Single(table.SentBy("DoCardClick"));
        var activation = Assert.Single(table.SentBy("CmdActivation"));
        Assert.Equal(new object?[] { click[0], -1 }, activation);
        Assert.InRange((int)click[0]!, 0, 3);
        Assert.Equal(4, table.Hand(1).Count(c => c != -1));
        Assert.Equal(5, table.Hand(2).Count(c => c != -1));
        Assert.All(table.Seats, s => Assert.Equal(2, s.playerTurn));

        // Seat 2's player passes (the room tells this device nothing of it); then seat 3, played here, passes
        // to this device's own seat: the card lands unknown, and the receiver's other copies name it.
        table.Arrives(2, "CmdActivation", -1, -1);
        table.Game.RunSeconds(11.5);
        Assert.All(table.Seats, s => Assert.Equal(0, s.playerTurn));
        var landed = Array.IndexOf(table.Hand(0), U);
        Assert.InRange(landed, 0, 3);
        table.Arrives(0, "RpcUpdateRecivedCard", 2);

        Assert.Equal(2, table.Hand(0)[landed]);
        Assert.DoesNotContain(U, table.Hand(0));
        // A name for the card that comes after a pass changes nothing.
        table.Local.CardClickB();
        table.Game.RunSeconds(0.3);
        var afterPass = table.Hand(0);
        table.Arrives(0, "RpcUpdateRecivedCard", 1);
        Assert.Equal(afterPass, table.Hand(0));
    }

    [Fact]
    public void The_hands_shown_at_the_rounds_end_put_every_seats_real_cards_face_up()
    {
        var table = Dealt(local: 1, master: 0);
        int[] shown = [0, 1, -1, 3, -1, 1, 2, 3, 0, 3, 2, 3, 0, 1, -1, 3, 0, 1, 2, 2];

        foreach (var link in table.Links)
            ((RoomCallbacks)link).OnHandsShown(shown, forDetection: false);
        table.Arrives(0, "CmdDisHiders", false);
        table.Arrives(1, "CmdDisHiders", false);
        table.Arrives(2, "CmdDisHiders", false);
        table.Arrives(3, "CmdDisHiders", false);

        for (var s = 0; s < 4; s++)
        {
            var five = shown[(5 * s)..(5 * s + 5)];
            Assert.Equal(five, table.Hand(s));
            var slots = table.Seats[s].Slots;
            for (var slot = 0; slot < 5; slot++)
            {
                Assert.Equal(five[slot] >= 0, slots.cardsImgs[slot].Node.ActiveSelf);
                if (five[slot] >= 0)
                    Assert.Equal(slots.cardsSprites[five[slot]], slots.cardsImgs[slot].Picture);
            }
            Assert.All(slots.hideImgs, back => Assert.False(back.Node.ActiveSelf));
        }
    }

    [Fact]
    public void The_detection_card_shows_the_others_cards_as_the_room_tells_them_for_seven_seconds_then_backs_again()
    {
        var table = Dealt(local: 3, master: 0, before: g => Keys.MagicCard2.Set(g.Store, 2));
        var (local, others) = (table.Seats[3], table.Seats.Take(3).ToArray());
        int[] shown = [3, 3, 0, 1, -1, 2, 2, 0, 1, 0, 1, 2, 0, 3, -1, 3, 0, 1, 2, -1];

        local.UseCardMagic2();
        table.Game.RunSeconds(0.2);
        Assert.Single(table.SentBy("ATMagicCard2"));
        // Until the room answers, nothing of the others is uncovered here.
        Assert.All(others, o => Assert.All(o.Slots.hideImgs.Take(4), back => Assert.True(back.Enabled)));

        foreach (var link in table.Links)
            ((RoomCallbacks)link).OnHandsShown(shown, forDetection: true);
        table.Game.RunSeconds(6.5);

        foreach (var other in others)
        {
            var five = shown[(5 * other.playerId)..(5 * other.playerId + 5)];
            var slots = other.Slots;
            Assert.All(slots.hideImgs, back => Assert.False(back.Enabled));
            for (var slot = 0; slot < 5; slot++)
            {
                Assert.Equal(five[slot] >= 0, slots.cardsImgs[slot].Node.ActiveSelf);
                if (five[slot] >= 0)
                    Assert.Equal(slots.cardsSprites[five[slot]], slots.cardsImgs[slot].Picture);
            }
        }
        // The own hand is this device's, not the room's copy of it.
        Assert.Equal([.. Deal[12..16], -1], table.Hand(3));
        Assert.Equal(local.Slots.cardsSprites[Deal[12]], local.Slots.cardsImgs[0].Picture);

        table.Game.RunSeconds(1);
        foreach (var other in others)
        {
            var slots = other.Slots;
            Assert.All(slots.hideImgs, back => Assert.True(back.Enabled));
            Assert.All(slots.cardsImgs.Take(4), face => Assert.Equal(slots.DesignPicture(slots.NumCard), face.Picture));
            Assert.Equal([U, U, U, U, -1], table.Hand(other.playerId));
        }
        Assert.All(local.Slots.hideImgs, back => Assert.False(back.Enabled));
    }
}
