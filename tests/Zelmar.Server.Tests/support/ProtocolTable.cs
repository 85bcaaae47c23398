using Zelmar.Protocol;
using Zelmar.Server.Hosting;

namespace Zelmar.Server.Tests.Support;

/// <summary>
/// Four <see cref="TableDevice"/>s at one table on a real server: seated as the table seats them (the
/// master first, each seat streaming as soon as it exists), then played pass by pass. Between passes
/// the table waits until every message of the last one has arrived everywhere, so a test sees one pass
/// at a time. The cards are chosen greedily (keep the most frequent card, pass one of the rarest), which
/// brings a round to its claim in a few dozen passes; auto-play passes a random slot A..D.
/// </summary>
public sealed class ProtocolTable : IAsyncDisposable
{
    private readonly Random _random;

    private ProtocolTable(List<TableDevice> devices, int[] deal, int seed)
    {
        Devices = devices;
        Deal = deal;
        _random = new Random(seed);
    }

    public List<TableDevice> Devices { get; }

    /// <summary>
    /// The deal of the round: cardsSymA..D, then the sixteen card ids of seats 0..3. The master's deck
    /// split it; where the room hides the hands it is the room's, as the four devices put it together
    /// once seated (each learns the pictures and its own four).
    /// </summary>
    public int[] Deal { get; private set; }

    /// <summary>The room deals and hides the hands.</summary>
    public bool HandsHidden => Devices[0].HandsHidden;

    public int Passes { get; private set; }

    /// <summary>Four-alike tests every connected device has run once all passes so far have arrived: n³ a pass with n devices at the table.</summary>
    public int ExpectedChecks { get; private set; }

    public IEnumerable<TableDevice> Connected => Devices.Where(d => d.Connected);

    /// <summary>The seat on turn, as the connected devices agree after <see cref="SettleAsync"/>.</summary>
    public int Turn => Connected.First().Turn;

    public static int[] DealOf(int seed)
    {
        var random = new Random(seed);
        var symbols = Enumerable.Range(0, 12).OrderBy(_ => random.Next()).Take(4);
        var cards = Enumerable.Range(0, 16).Select(i => i % 4).OrderBy(_ => random.Next());
        return [.. symbols, .. cards];
    }

    /// <summary>How the four come to the table: the table scene loaded by the master (which fixes the seats), and a player leaving the waiting room first.</summary>
    public sealed record Start(bool LoadScene = false, bool OneLeftTheWaitingRoom = false);

    public static async Task<ProtocolTable> SeatAsync(EmbeddedRoomServer server, string room, int seed, Start? start = null)
    {
        var table = await JoinAsync(server, room, seed, start);
        await table.SeatAllAsync();
        return table;
    }

    /// <summary>
    /// The four devices in the room, the master first. With <see cref="Start.OneLeftTheWaitingRoom"/> a
    /// player joins after the second and leaves for good before the third comes, so the four are actors
    /// 1, 2, 4 and 5; with <see cref="Start.LoadScene"/> the master then loads the table for all.
    /// </summary>
    public static async Task<ProtocolTable> JoinAsync(EmbeddedRoomServer server, string room, int seed, Start? start = null)
    {
        start ??= new Start();
        var deal = DealOf(seed);
        var devices = new List<TableDevice>();
        for (var i = 0; i < 4; i++)
        {
            if (i == 2 && start.OneLeftTheWaitingRoom)
            {
                await using var leaver = await TableDevice.JoinAsync(server.LocalAddress, room, "leaver");
                leaver.Leave();
                await leaver.Client.WaitForAsync<LeftRoom>();
            }
            devices.Add(await TableDevice.JoinAsync(server.LocalAddress, room, $"P{i}", i == 0 ? deal : null));
        }
        if (start.LoadScene)
        {
            devices[0].Send(new LoadScene(5));
            foreach (var device in devices.Skip(1))
                await device.Client.WaitForAsync<SceneLoad>();
        }
        return new ProtocolTable(devices, deal, seed);
    }

    /// <summary>Each device makes its seat (those that have none yet), two seconds apart at the table, streaming as soon as it exists; then every device holds the dealt hands.</summary>
    public async Task SeatAllAsync()
    {
        var devices = Devices;
        for (var seat = 0; seat < 4; seat++)
        {
            if (devices[seat].SeatId < 0)
                devices[seat].CreateSeat();
            devices[seat].Stream();
            var count = seat + 1;
            await Eventually.True(() => devices.All(d => d.SeatCount == count), $"seat {seat} on every device");
        }
        await SettleAsync();
        foreach (var device in devices)
            device.Stream();
        await SettleAsync();
        if (HandsHidden)
        {
            AssertEachHoldsOnlyItsOwnHand();
            return;
        }
        for (var seat = 0; seat < 4; seat++)
            foreach (var device in devices)
                Assert.True(device.Hand(seat).Take(4).SequenceEqual(Deal.Skip(4 + seat * 4).Take(4)),
                    $"device {device.Actor} holds the dealt hand of seat {seat}");
    }

    /// <summary>
    /// Where the room hides the hands: every device has the same four pictures, its own seat's four cards
    /// and nothing of the other seats; together the four make the deal of the round.
    /// </summary>
    private void AssertEachHoldsOnlyItsOwnHand()
    {
        var pictures = Devices[0].Deck.Take(4).ToArray();
        var deal = new int[20];
        pictures.CopyTo(deal, 0);
        foreach (var device in Devices)
        {
            var own = device.SeatId;
            Assert.Equal(pictures, device.Deck.Take(4));
            for (var seat = 0; seat < 4; seat++)
            {
                var dealt = device.Deck.Skip(4 + seat * 4).Take(4).ToArray();
                var held = device.Hand(seat);
                if (seat == own)
                {
                    Assert.All(dealt, card => Assert.InRange(card, 0, 3));
                    Assert.Equal(dealt, held.Take(4));
                    dealt.CopyTo(deal, 4 + seat * 4);
                }
                else
                {
                    Assert.All(dealt, card => Assert.Equal(HiddenValue.Masked, card));
                    Assert.All(held.Take(4), card => Assert.Equal(TableDevice.Unknown, card));
                }
            }
        }
        Assert.Empty(Zelmar.Rules.Deal.Problems(deal.Skip(4).ToArray()));
        Deal = deal;
    }

    /// <summary>
    /// Waits until every connected device has run every four-alike test of the passes so far, has sent
    /// all it queued, and nothing has arrived for a moment.
    /// </summary>
    public async Task SettleAsync()
    {
        try
        {
            await Eventually.True(() => Connected.All(d => d.ChecksRun == ExpectedChecks), "every pass's four-alike tests everywhere");
        }
        catch (TimeoutException e)
        {
            throw new TimeoutException($"{e.Message}: {ExpectedChecks} expected after {Passes} passes, run "
                + string.Join(", ", Devices.Select(d => $"{d.ChecksRun} on actor {d.Actor}{(d.Connected ? "" : " (gone)")}")));
        }
        var last = -1L;
        var quietSince = DateTime.UtcNow;
        await Eventually.True(() =>
        {
            var seen = Connected.Sum(d => (long)d.Client.ReceivedCount);
            if (!Connected.All(d => d.Idle) || seen != last)
                quietSince = DateTime.UtcNow;
            last = seen;
            return DateTime.UtcNow - quietSince >= TimeSpan.FromMilliseconds(40);
        }, "the table to settle");
    }

    /// <summary>
    /// Plays passes until a seat whose owner is at the table claims, or <paramref name="maxPasses"/> have
    /// been made. <paramref name="between"/> runs before each pass, once the last one has settled. Returns the winner, or null.
    /// </summary>
    public async Task<int?> PlayAsync(int maxPasses, Func<int, bool>? auto = null, Func<int, Task>? between = null)
    {
        for (var i = 0; i < maxPasses; i++)
        {
            await SettleAsync();
            if (between is not null)
            {
                await between(Passes);
                await SettleAsync();
            }
            var turn = Turn;
            var owner = Connected.FirstOrDefault(d => d.SeatId == turn && d.Drives(turn));
            if (Passes > 0 && owner is not null && owner.HoldsFourAlike(turn))
            {
                owner.Claim();
                await Eventually.True(() => Connected.All(d => d.Won
                    && d.Client.All<CallDelivered>().Count(c => c.Name == "CmdDisHiders") == 4), "the claim and the four seats' cards face up everywhere");
                await SettleAsync();
                return turn;
            }
            await PassAsync(auto?.Invoke(Passes) ?? false);
        }
        await SettleAsync();
        return null;
    }

    /// <summary>One pass by the device that drives the seat on turn, then every driving device writes its stream.</summary>
    public async Task PassAsync(bool auto = false)
    {
        var turn = Turn;
        await Eventually.True(() => Connected.Any(d => d.MayPassFor(turn)), $"a device to drive seat {turn}");
        var driver = Connected.First(d => d.MayPassFor(turn));
        var slot = auto ? _random.Next(4) : Greedy(driver.Hand(turn));
        var devices = Connected.Count();
        // A device passing for a seat whose player left knows the card only where it passed it there itself.
        var unknownToItself = driver.HandsHidden && driver.SeatId != turn && driver.SeatId == (turn + 1) % 4
            && driver.Hand(turn)[slot] == TableDevice.Unknown;
        driver.Pass(slot, auto);
        Passes++;
        ExpectedChecks += devices * devices * devices;
        // Such a card passed to its own seat it sends as -1, and the room names it back: it runs that
        // receive once more, and every device its four-alike test.
        if (unknownToItself)
            ExpectedChecks++;
        foreach (var device in Connected)
            device.Stream();
    }

    private static int Greedy(int[] hand)
    {
        var counts = new int[4];
        foreach (var card in hand)
            if (card >= 0)
                counts[card]++;
        var keep = Array.IndexOf(counts, counts.Max());
        var best = -1;
        for (var slot = 0; slot < hand.Length; slot++)
            if (hand[slot] >= 0 && hand[slot] != keep && (best < 0 || counts[hand[slot]] < counts[hand[best]]))
                best = slot;
        // A seat driven for someone else: its cards are not known here, any held slot will do.
        return best >= 0 ? best : Array.FindIndex(hand, c => c != -1);
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var device in Devices)
            await device.DisposeAsync();
    }
}
