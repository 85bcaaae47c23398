using Zelmar.Protocol;
using Zelmar.Flow;
using Zelmar.Profile;
using Zelmar.Server.Tests.Lobby;
using Zelmar.Server.Tests.Support;
using Zelmar.Server.Tests.Table;
using Zelmar.Services;

namespace Zelmar.Server.Tests.Knowledge;

/// <summary>The honest rounds the knowledge checker is run on, each recorded on all four machines.</summary>
public enum RoundCase
{
    Plain,
    DetectionOnce,
    DetectionSentTenTimes,
    LeaverDrivenByMaster,
    MasterLeaves,
    CutAndRejoin,
    FiveCardsOnTurn,
}

/// <summary>
/// Plays one of the <see cref="RoundCase"/>s with four headless games at a recording table, to the round's
/// end, and checks every machine's recording. Machine i holds seat i.
/// </summary>
internal static class KnowledgeRounds
{
    /// <summary>The machine whose player does what the case is about (uses the detection card, leaves, is cut off...).</summary>
    private const int Actor = 2;

    public static async Task<IReadOnlyList<KnowledgeReport>> PlayAsync(RoundCase round, bool hideHands, int seed)
    {
        await using var table = await FourAtTheTable.StartAsync(seed, hideHands: hideHands, record: true,
            inLobby: (i, game) => Keys.MagicCard2.Set(game.Game.Store, i == Actor && round == RoundCase.DetectionOnce ? 1 : 0));
        var done = round switch
        {
            RoundCase.Plain => PlainAsync(table),
            RoundCase.DetectionOnce => DetectionAsync(table, hostile: false),
            RoundCase.DetectionSentTenTimes => DetectionAsync(table, hostile: true),
            RoundCase.LeaverDrivenByMaster => LeaverAsync(table, leaver: Actor),
            RoundCase.MasterLeaves => LeaverAsync(table, leaver: 0),
            RoundCase.CutAndRejoin => CutAsync(table),
            RoundCase.FiveCardsOnTurn => FiveCardsAsync(table),
            _ => throw new ArgumentOutOfRangeException(nameof(round)),
        };
        try
        {
            await done;
        }
        finally
        {
            if (Environment.GetEnvironmentVariable(DumpVariable) is { Length: > 0 } folder)
                for (var i = 0; i < 4; i++)
                    File.WriteAllLines(Path.Combine(folder, $"{round}-{(hideHands ? "hidden" : "shown")}-machine{i}.txt"), table.Recordings[i].Messages.Select(Line));
        }
        for (var i = 0; i < 4; i++)
            table.Recordings[i].Seat = FourAtTheTable.SeatIdOf(i);
        return table.Recordings.Select(KnowledgeChecker.Check).ToList();
    }

    /// <summary>Names a folder to write each machine's recording to, one message a line, to look into a round.</summary>
    public const string DumpVariable = "ZELMAR_KNOWLEDGE_DUMP";

    private static string Line(ServerMessage message, int index) => $"#{index} " + message switch
    {
        CallDelivered c => $"call {c.Seq} from {c.Sender} on {c.ViewId}: {c.Name}({string.Join(", ", c.Args.Select(a => a.ToObject()))})",
        StreamDelivered s => $"stream from {s.Sender} of {s.ViewId}: {string.Join(",", s.Values.Skip(2).Take(20).Select(v => v.ToObject()))}",
        _ => message.ToString(),
    };

    private static async Task PlainAsync(FourAtTheTable table) => await table.RoundEndAsync();

    /// <summary>
    /// The acting machine's player uses the detection card on their turn (once), or a modified client
    /// sends "ATMagicCard2" ten times in a row for its seat.
    /// </summary>
    private static async Task DetectionAsync(FourAtTheTable table, bool hostile)
    {
        var user = table.Games[Actor];
        var used = false;
        table.EachFrame = t =>
        {
            if (used || FourAtTheTable.LocalSeat(user) is not { playerWin: false } seat || seat.playerTurn != seat.playerId)
                return;
            used = true;
            if (hostile)
            {
                var view = seat.Node.Get<NetworkView>()!;
                for (var i = 0; i < 10; i++)
                    user.Rooms.Call(view, "ATMagicCard2", RoomTarget.AllViaServer);
            }
            else
                Assert.True(user.Game.Input.PressKey("d") is not null, "the detection card answers its key");
        };
        await table.RoundEndAsync();
        Assert.True(used, "the round reached the acting seat's turn");
        if (!hostile)
            Assert.Equal(0, Keys.MagicCard2.Get(user.Game.Store));
    }

    /// <summary>A player leaves with the leave button; the master's machine plays their seat from then on.</summary>
    private static async Task LeaverAsync(FourAtTheTable table, int leaver)
    {
        await PassesAsync(table, 2);
        table.Scripted.Remove(leaver);
        table.Leave(leaver);
        var gone = table.Games[leaver];
        await table.Until(() => gone.Game.Scenes.Active?.Name == SceneNames.Home, "the leaver at home");
        table.Stopped.Add(leaver);
        var master = Enumerable.Range(0, 4).Single(i => i != leaver && table.Games[i].Rooms.IsMasterClient);
        await table.RoundEndAsync();
        Assert.True(table.Games[master].Game.Shared<Zelmar.Online.Table.SentSeatCalls>()["CardClick"] >= 1, "the master passed for the leaver");
    }

    /// <summary>The acting machine's socket is cut mid-round; it comes back within the time-to-live and plays on.</summary>
    private static async Task CutAsync(FourAtTheTable table)
    {
        var cut = table.Games[Actor];
        await PassesAsync(table, 1);
        cut.Rooms.Connection!.Abort();
        table.Frame();
        await table.Until(() => cut.Rooms.InRoom, "back in the room");
        await table.RoundEndAsync();
    }

    /// <summary>Plays on until the first passes are made (the turn has come to seat <paramref name="passes"/>).</summary>
    private static Task PassesAsync(FourAtTheTable table, int passes) =>
        table.Until(() => table.Games.All(g => FourAtTheTable.LocalSeat(g) is { } seat && seat.playerTurn == passes), $"{passes} passes");

    /// <summary>Seat 1's player, on a turn with five cards, passes the card in slot E.</summary>
    private static async Task FiveCardsAsync(FourAtTheTable table)
    {
        const int machine = 1;
        var player = table.Games[machine];
        var passedE = false;
        table.Scripted.Remove(machine);
        table.EachFrame = t =>
        {
            if (FourAtTheTable.LocalSeat(player) is not { playerWin: false } seat || seat.SeatCount != 4)
                return;
            if (!passedE && seat.playerTurn == seat.playerId && Enumerable.Range(0, 5).All(seat.HoldsCardIn))
            {
                passedE = true;
                seat.CardClickE();
                return;
            }
            FourAtTheTable.Play(player);
        };
        await table.RoundEndAsync();
        Assert.True(passedE, "seat 1 passed from a five-card hand");
    }
}
