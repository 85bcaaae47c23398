using Zelmar.LoadGen.Light;
using Zelmar.Server.Hosting;
using Zelmar.Tests.Shared;

namespace Zelmar.LoadGen.Tests;

/// <summary>The standalone server, its own process, stopped by SIGTERM while the light generator's rooms play.</summary>
public sealed class DrainUnderLoadTests
{
    [Fact]
    public async Task Rooms_playing_at_SIGTERM_finish_their_round_with_nothing_lost_and_the_server_exits_0()
    {
        var folder = Directory.CreateTempSubdirectory("zelmar-drain-").FullName;
        using var server = ServerProcess.Start(typeof(RoomServerApp).Assembly.Location, folder,
            // The generator's master deals in its stream, as at a room that does not hide the hands.
            ["--RoomServer:Urls=http://127.0.0.1:0", "--RoomServer:LeaderboardPath=:memory:", "--RoomServer:DrainSeconds=90", "--RoomServer:Room:HideHands=false"]);
        try
        {
            await server.ListeningAsync();
            var run = new LightRun(new Uri(server.WsAddress), 12, senders: 2, passMs: 120, seed: 11) { StopEarly = () => server.HasExited };
            await run.ConnectAsync();
            // Two seconds into play (every room in a round), the signal; then the rooms play on until the server has gone.
            var playing = Task.Run(() => run.Play(TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(120), TimeSpan.Zero, server.Terminate, () => { }));
            Assert.Equal(0, await server.ExitAsync(TimeSpan.FromSeconds(150)));
            await playing;
            await run.DrainAsync(TimeSpan.FromSeconds(3));
            var summary = run.Summary(new RunCpu(0));
            await run.CloseAsync();

            var said = server.Output;
            Assert.Contains("draining: no new rooms; 12 rooms", said);
            Assert.Contains("draining: every room has ended", said);
            var (ended, lostInEnded, stillPlaying, _) = run.ByRoundEnd();
            Assert.Equal(12, ended);
            Assert.Equal(0, stillPlaying);
            Assert.Equal(0, lostInEnded);
            Assert.Equal(0, summary.Reordered);
            Assert.True(summary.Rounds >= 12, $"{summary.Rounds} rounds over 12 rooms");
            // Every device was told the server is going away (1001), none was cut off.
            Assert.Equal(48, summary.Closed);
            Assert.All(summary.ClosedCauses.Where(c => !c.StartsWith("refused:")), c => Assert.Contains("going away", c));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
