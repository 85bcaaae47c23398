using Zelmar.Engine;
using Zelmar.Online.Table;
using Zelmar.Platform;
using Zelmar.Services;
using Zelmar.Profile;
using Zelmar.Server.Connections;
using Zelmar.Server.Hosting;
using Zelmar.Server.Tests.Lobby;
using Zelmar.Server.Tests.Support;
using Zelmar.Flow;
using Zelmar.Rules;
using Zelmar.Table;

namespace Zelmar.Server.Tests.Table;

/// <summary>
/// Four headless games against a real room server on loopback, brought through the real lobby (public
/// play at one stake) to the online table, with the seats made and four present on every machine. The
/// players are scripted: a player passes as soon as its seat is on turn (the card it holds fewest of, so
/// that rounds end soon) and claims as soon as its claim button opens. The room's time-to-live and the
/// server's rate limits are short settings here. The room deals from the test's seed where it keeps the
/// hands (its default), so that a seed plays the same round; then each machine knows only its own seat's
/// cards (and those passed to and by it), and the hands are checked against what the room dealt.
/// </summary>
public sealed class FourAtTheTable : IAsyncDisposable
{
    /// <summary>The tests of four machines each run one after another, so that they do not crowd the machine (and each other's clocks).</summary>
    public const string Collection = "four machines at the online table";

    public const float Coins = 10_000;
    public const int Stake = 500;

    private FourAtTheTable(EmbeddedRoomServer server, List<LobbyGame> games)
    {
        Server = server;
        Games = games;
    }

    public EmbeddedRoomServer Server { get; }
    public List<LobbyGame> Games { get; }

    /// <summary>Players that pass and claim by themselves; take one out to let its clock run out.</summary>
    public HashSet<int> Scripted { get; } = [0, 1, 2, 3];

    /// <summary>Machines whose game does not run (killed, or frozen for a while).</summary>
    public HashSet<int> Stopped { get; } = [];

    /// <param name="diamonds">Each player's diamond balance when the table opens (for the magic cards).</param>
    /// <param name="inLobby">Runs for each machine once it is in the lobby, before it joins.</param>
    /// <param name="eachFrame">Runs before every frame of the four, from the start of the table on (to hold a machine back, or to watch).</param>
    /// <param name="server">A server of the test's own (with its own settings) instead of a plain one.</param>
    /// <param name="roomAddress">Where the games reach the server (ws:// or wss://) and its plain side (http:// or https://), when not directly.</param>
    /// <param name="strayAfter">A fifth player joins the room after this machine and leaves it before it fills (its actor number is not reused); null for none.</param>
    /// <param name="publicTablesScale">The server opens a stake's next table while its room has started (a second round right after the first).</param>
    /// <param name="referee">Off: the server relays the round without judging it (what the clients alone make of it).</param>
    /// <param name="hideHands">Whether the room deals and keeps the hands; null: the server's default.</param>
    /// <param name="dealSeed">The seed of the room's deal where it deals; null: <paramref name="seed"/> (for a server of the test's own: unknown).</param>
    /// <param name="record">Every message each machine's room client receives is kept, in <see cref="Recordings"/>.</param>
    public static async Task<FourAtTheTable> StartAsync(int seed, int ttlMs = 6000, ConnectionLimits? limits = null, int diamonds = 0,
        Action<FourAtTheTable>? eachFrame = null, Action<int, LobbyGame>? inLobby = null, EmbeddedRoomServer? server = null,
        (string Rooms, string Http)? roomAddress = null, Zelmar.Platform.Tls.TrustedCertificates? trusted = null,
        int? strayAfter = null, bool publicTablesScale = false, bool referee = true, bool? hideHands = null, int? dealSeed = null,
        bool record = false)
    {
        var ownServer = server is null;
        server ??= await TestServer.StartAsync(limits, publicTablesScale: publicTablesScale, referee: referee, hideHands: hideHands, dealSeed: dealSeed ?? seed);
        var (rooms, http) = roomAddress ?? (server.LocalAddress, server.LocalHttpAddress);
        var games = new List<LobbyGame>();
        var recordings = new List<Knowledge.DeviceRecording>();
        for (var i = 0; i < 4; i++)
        {
            var recording = record ? new Knowledge.DeviceRecording($"machine {i}") : null;
            if (recording is not null)
                recordings.Add(recording);
            var game = await LobbyGame.InLobbyAsync(new LobbyGame(rooms, http, $"P{i}", Coins, seed: seed * 10 + i,
                settings: s => s.RoomPlayerTtlMs = ttlMs, stakeSelector: true, trusted: trusted, recording: recording));
            Keys.PCoins.Set(game.Game.Store, Coins);
            Keys.PDiamond.Set(game.Game.Store, diamonds);
            inLobby?.Invoke(i, game);
            games.Add(game);
        }
        var table = new FourAtTheTable(server, games)
        {
            EachFrame = eachFrame,
            _ttlMs = ttlMs,
            _dealSeed = ownServer ? dealSeed ?? seed : dealSeed,
            Recordings = recordings,
        };
        await table.SitDownAsync(strayAfter);
        return table;
    }

    private int _ttlMs;
    /// <summary>The seed of the room's deal, where this table's own server deals from it; null for a server of the test's own.</summary>
    private int? _dealSeed;

    /// <summary>What each machine's room client received, machine by machine, when the table records; empty otherwise.</summary>
    public IReadOnlyList<Knowledge.DeviceRecording> Recordings { get; private init; } = [];

    /// <summary>The four join the lobby's public table one after another (machine i is the i-th to join) and wait for their seats and hands.</summary>
    private async Task SitDownAsync(int? strayAfter)
    {
        var games = Games;
        for (var i = 0; i < 4; i++)
        {
            games[i].Tap("CreateOrJoinRoomCanvas/JoinToOnline");
            var joined = games.Take(i + 1).ToList();
            await LobbyGame.Until(joined, () => joined.All(g => g.Rooms.PlayerList.Count == i + 1), $"{i + 1} in the room");
            if (strayAfter == i)
                await StrayJoinsAndLeavesAsync(joined);
        }
        await Until(() => games.All(g => g.Game.Scenes.Active?.Index == SceneNames.OnlineTableIndex), "the table on all four", script: false);
        await Until(() => games.All(g => Seats(g).Count(s => s is not null) == 4 && LocalSeat(g) is { allPlayersIn: true }
            && Seats(g).All(s => s!.known && s.cardsImgs.Take(4).All(c => c.Picture is not null))), "four seats with their hands on every machine", script: false);
        if (HandsHidden)
            AssertDealtAsTheRoomDealt();
    }

    /// <summary>Whether the room keeps the hands: each machine knows only what its player may see.</summary>
    public bool HandsHidden => Games[0].Rooms.CurrentRoom?.HandsHidden ?? false;

    /// <summary>
    /// The room's own deal (seat s holds cards 4s..4s+3), drawn as the room draws it from the deal seed and
    /// the room's name: the rules' shuffle over the rules' generator, seeded with FNV-1a over the seed's four
    /// bytes and the name's UTF-8.
    /// </summary>
    public IReadOnlyList<int> RoomDeal()
    {
        if (_dealSeed is not { } seed)
            throw new InvalidOperationException("the room's deal is known only where the table's own server deals from the test's seed");
        const uint offset = 2166136261, prime = 16777619;
        var hash = offset;
        for (var i = 0; i < 4; i++)
            hash = (hash ^ (byte)(seed >> (8 * i))) * prime;
        foreach (var b in System.Text.Encoding.UTF8.GetBytes(Games[0].Rooms.CurrentRoom!.Name))
            hash = (hash ^ b) * prime;
        var ids = Enumerable.Range(0, TableShape.DeckSize).Select(i => i % TableShape.CardIds).ToList();
        return Zelmar.Rules.Deal.Shuffle(ids, new SubtractiveGenerator(unchecked((int)hash)));
    }

    /// <summary>
    /// Before any pass, every machine holds its own seat's cards as the room dealt them (where the deal's
    /// seed is known), face up, and knows nothing of the other seats' cards: four unknown cards each, shown
    /// as backs.
    /// </summary>
    public void AssertDealtAsTheRoomDealt()
    {
        var deal = _dealSeed is null ? null : RoomDeal();
        foreach (var game in Games)
            foreach (var seat in Seats(game))
            {
                var held = Enumerable.Range(0, 4).Select(seat!.CardIdIn).ToArray();
                if (seat.IsLocalSeat)
                {
                    Assert.DoesNotContain(TableShape.Unknown, held);
                    if (deal is not null)
                        Assert.Equal(deal.Skip(4 * seat.playerId).Take(4), held);
                    Assert.Equal(held.Select(id => seat.cardsSprites[id]), seat.cardsImgs.Take(4).Select(i => i.Picture));
                }
                else
                {
                    Assert.All(held, id => Assert.Equal(TableShape.Unknown, id));
                    Assert.DoesNotContain(seat.cardsImgs, i => seat.cardsSprites.Contains(i.Picture));
                }
            }
    }

    /// <summary>
    /// At a settled moment (no card on its way) the machines at the table agree on the hands as far as each
    /// may know them. Where the room keeps the hands: every seat holds the same number of cards on every
    /// machine, each machine knows every card of its own seat, and the four own seats together hold each
    /// card id four times, as the room dealt them. Otherwise every machine shows every seat's cards alike.
    /// </summary>
    public void AssertHandsAgree()
    {
        if (!HandsHidden)
        {
            var hands = Hands();
            Assert.All(hands, h => Assert.Equal(hands[0], h));
            return;
        }
        var atTable = AtTable.ToList();
        for (var seatId = 0; seatId < 4; seatId++)
        {
            var counts = atTable.Select(g => Enumerable.Range(0, 5).Count(Seats(g)[seatId]!.HoldsCardIn)).Distinct().ToList();
            Assert.True(counts.Count == 1, $"seat {seatId} holds {string.Join(" or ", counts)} cards on different machines");
        }
        foreach (var game in atTable)
            Assert.DoesNotContain(TableShape.Unknown, Enumerable.Range(0, 5).Select(LocalSeat(game)!.CardIdIn));
        if (atTable.Count == 4)
        {
            var own = atTable.SelectMany(g => Enumerable.Range(0, 5).Select(LocalSeat(g)!.CardIdIn)).Where(id => id >= 0).ToList();
            Assert.All(Enumerable.Range(0, 4), id => Assert.Equal(4, own.Count(c => c == id)));
        }
    }

    /// <summary>A player joins the waiting room and goes back out; the others wait until the room has let the place go.</summary>
    private async Task StrayJoinsAndLeavesAsync(List<LobbyGame> joined)
    {
        await using var stray = await LobbyGame.InLobbyAsync(Server, "Stray", Coins, settings: s => s.RoomPlayerTtlMs = _ttlMs, stakeSelector: true);
        stray.Tap("CreateOrJoinRoomCanvas/JoinToOnline");
        var all = joined.Append(stray).ToList();
        await LobbyGame.Until(all, () => all.All(g => g.Rooms.PlayerList.Count == joined.Count + 1), "the stray in the room");
        StrayActor = stray.Rooms.LocalPlayer!.ActorNumber;
        stray.Tap("CurrentRoomCanvas/backButton");
        await LobbyGame.Until(all, () => joined.All(g => g.Rooms.PlayerList.Count == joined.Count), "the stray's place let go");
    }

    /// <summary>The actor number the stray took with it, or 0.</summary>
    public int StrayActor { get; private set; }

    /// <summary>
    /// The next round in the same processes: every machine, at home now, opens the lobby again (as a stake
    /// level does), and the four sit down at a new table in the same order.
    /// </summary>
    public async Task NextRoundAsync()
    {
        Stopped.Clear();
        Scripted.UnionWith([0, 1, 2, 3]);
        Assert.All(Games, g => Assert.Equal(SceneNames.Home, g.Game.Scenes.Active?.Name));
        foreach (var game in Games)
            game.Game.Scenes.Load(SceneNames.Lobby);
        await LobbyGame.Until(Games, () => Games.All(g => g.Rooms.InLobby && !g.Shown("LoadingConnected")), "every machine in the lobby again");
        await SitDownAsync(strayAfter: null);
    }

    /// <summary>The home button of one machine's result screen, pressed as a player would.</summary>
    public void HomeFromResult(int machine)
    {
        var home = Games[machine].Game.Scenes.Active!.AllNodes().Single(n => n.Name == "homeButton");
        Assert.True(home.ActiveInHierarchy, "the result screen's home button is on screen");
        Assert.Equal(TapOutcome.Clicked, Games[machine].Game.Input.Tap(home));
    }

    public static IReadOnlyList<MainPlayers?> Seats(LobbyGame game)
    {
        var camera = game.Game.Scenes.FindWithTag(TableTags.MainCamera);
        return Enumerable.Range(0, 4).Select(i => camera?.GetChild(i)?.Get<MainPlayers>()).ToList();
    }

    public static MainPlayers? LocalSeat(LobbyGame game) => Seats(game).FirstOrDefault(s => s is { IsLocalSeat: true });

    /// <summary>A seat's cards as this machine shows them: the picture in each filled slot, "-" for an empty one.</summary>
    public static string Hand(MainPlayers seat) =>
        string.Join(",", seat.cardsImgs.Select(i => i.Node.ActiveSelf ? i.Picture ?? "?" : "-"));

    /// <summary>Every machine's view of every seat's cards, one line per machine.</summary>
    public IReadOnlyList<string> Hands() =>
        Games.Select(g => string.Join(" | ", Seats(g).Select(s => s is null ? "none" : Hand(s)))).ToList();

    public int Winner(LobbyGame game) => Seats(game).FirstOrDefault(s => s is { hand.ActiveSelf: true })?.playerId ?? -1;

    /// <summary>Runs frames of all four (and the scripted players) until the condition holds.</summary>
    public Task Until(Func<bool> condition, string what, bool script = true) =>
        Eventually.True(condition, what, deadline: TimeSpan.FromSeconds(60), step: () => Frame(script));

    /// <summary>Runs before every frame of the four; null for none.</summary>
    public Action<FourAtTheTable>? EachFrame { get; set; }

    /// <summary>Frames run through <see cref="Frame"/> so far.</summary>
    public int Frames { get; private set; }

    public void Frame(bool script = true)
    {
        Frames++;
        EachFrame?.Invoke(this);
        foreach (var game in Games.Where(g => !g.Game.QuitRequested && !Stopped.Contains(Games.IndexOf(g))))
        {
            game.Game.RunFrame(1 / 60f);
            if (script && Games.IndexOf(game) is var i && Scripted.Contains(i))
                Play(game);
        }
    }

    /// <summary>The scripted player: claim if it can, otherwise pass on its turn.</summary>
    public static void Play(LobbyGame game)
    {
        if (game.Game.Scenes.Active?.Index != SceneNames.OnlineTableIndex || LocalSeat(game) is not { } seat)
            return;
        if (seat.playerWin || seat.SeatCount != 4)
            return;
        if (seat.claimButton is { Interactable: true } claim && claim.Node.ActiveInHierarchy)
        {
            claim.OnClick!();
            return;
        }
        if (seat.playerTurn != seat.playerId || !seat.HoldsCardIn(0) && !seat.HoldsCardIn(1) && !seat.HoldsCardIn(2) && !seat.HoldsCardIn(3))
            return;
        // A card its own machine passed for the seat before it (played for a player who left) shows as a back
        // until the other machines name it: the player looks at it before passing.
        if (Enumerable.Range(0, 5).Any(s => seat.CardIdIn(s) == TableShape.Unknown))
            return;
        // A seat on turn holds its cards in A..D (seat 0) or A..E; it passes the kind it holds fewest of.
        var slots = Enumerable.Range(0, 5).Where(seat.HoldsCardIn).ToList();
        var slot = slots.OrderBy(s => slots.Count(o => seat.CardIdIn(o) == seat.CardIdIn(s))).ThenBy(s => s).First();
        Action[] taps = [seat.CardClickA, seat.CardClickB, seat.CardClickC, seat.CardClickD, seat.CardClickE];
        taps[slot]();
    }

    /// <summary>The stored record of one machine's player: coins, played, wins, losses.</summary>
    public static (float Coins, int Played, int Wins, int Losses) Record(LobbyGame game)
    {
        var store = game.Game.Store;
        return (Keys.PCoins.Get(store), Keys.TotalPlayed.Get(store), Keys.TotalWins.Get(store), Keys.TotalLoss.Get(store));
    }

    /// <summary>The leave button of one machine's table, pressed as a player would (exit, then leave).</summary>
    public void Leave(int machine)
    {
        var game = Games[machine].Game;
        var leave = game.Scenes.Active!.AllNodes().Select(n => n.Get<UiManager>()).First(m => m is not null)!;
        leave.ShowLeaveBtn();
        Assert.True(leave.LeaveBtn!.ActiveInHierarchy);
        leave.LeaveBtn.Button!.OnClick!();
    }

    /// <summary>The machines still at the table.</summary>
    public IEnumerable<LobbyGame> AtTable => Games.Where((g, i) => !Stopped.Contains(i) && g.Game.Scenes.Active?.Index == SceneNames.OnlineTableIndex);

    /// <summary>The winner as the machines at the table see it, once all of them agree and show the result screen.</summary>
    public async Task<int> RoundEndAsync()
    {
        await Until(() => AtTable.All(g => Winner(g) >= 0 && Seats(g).All(s => s!.afterWin!.ShownWinner >= 0)), "the result screen at the table");
        var winners = AtTable.Select(Winner).Distinct().ToList();
        Assert.Single(winners);
        return winners[0];
    }

    /// <summary>The stored record of each remaining machine's player is what its round books: +3 stakes and a win, or −1 stake and a loss; one played either way.</summary>
    public void AssertBooked(IReadOnlyList<(float Coins, int Played, int Wins, int Losses)> before, int winner, IEnumerable<int> machines)
    {
        foreach (var i in machines)
        {
            var was = before[i];
            var won = SeatIdOf(i) == winner;
            Assert.Equal(won
                ? (was.Coins + 3 * Stake, was.Played + 1, was.Wins + 1, was.Losses)
                : (was.Coins - Stake, was.Played + 1, was.Wins, was.Losses + 1), Record(Games[i]));
        }
    }

    /// <summary>Machine i holds seat i: the players joined in that order.</summary>
    public static int SeatIdOf(int machine) => machine;

    public int Sent(string name) => Games.Sum(g => g.Game.Shared<SentSeatCalls>()[name]);

    /// <summary>What the server refused at this table, by reason and by the referee's rule, as /metrics counts it (empty: nothing).</summary>
    public async Task<IReadOnlyList<string>> RefusedAsync()
    {
        using var http = new HttpClient();
        var metrics = await http.GetStringAsync(Server.LocalHttpAddress + "/metrics");
        return metrics.Split('\n').Where(l => l.StartsWith("zelmar_refused_total{", StringComparison.Ordinal)
            || l.StartsWith("zelmar_referee_refused_total{", StringComparison.Ordinal)).ToList();
    }

    /// <summary>A refusal the test brings about on purpose (a line of /metrics); every other is a fault.</summary>
    public Func<string, bool> RefusalExpected { get; set; } = _ => false;

    public async ValueTask DisposeAsync()
    {
        try
        {
            // Every round these tests play is honest: the server's referee refuses nothing of it.
            var refused = await RefusedAsync();
            Assert.DoesNotContain(refused, l => !RefusalExpected(l));
        }
        finally
        {
            foreach (var game in Games)
                await game.DisposeAsync();
            await Server.DisposeAsync();
        }
    }
}
