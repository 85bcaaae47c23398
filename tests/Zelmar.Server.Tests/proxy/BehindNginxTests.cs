using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Net.WebSockets;
using Zelmar.Platform.Tls;
using Zelmar.Server.Hosting;
using Zelmar.Engine;
using Zelmar.Platform;
using Zelmar.Services;
using Zelmar.Platform.SignIn;
using Zelmar.Server.Tests.Support;
using Zelmar.Server.Tests.Table;
using Zelmar.TestSupport;

namespace Zelmar.Server.Tests.Proxy;

/// <summary>
/// The room server behind nginx with TLS, configured as deploy/nginx/zelmar.conf says: four headless
/// games play a round through wss://, trusting the test's own authority, and the per-address limit
/// counts each player's own address (from X-Forwarded-For, believed from nginx alone), not nginx's.
/// nginx connects from 127.0.0.9; the games from 127.0.0.1; other players from 127.0.0.2.
/// </summary>
[Collection(FourAtTheTable.Collection)]
public class BehindNginxTests
{
    private const int PerAddress = 8;
    private static readonly IPAddress ProxyAddress = IPAddress.Parse("127.0.0.9");
    private static readonly IPAddress OtherPlayer = IPAddress.Parse("127.0.0.2");

    [NginxFact]
    public async Task Four_games_play_a_round_through_wss_and_each_players_address_is_limited_on_its_own()
    {
        var folder = Directory.CreateTempSubdirectory("zelmar-nginx").FullName;
        using var certificates = TestCertificates.Make(folder);
        var trusted = TrustedCertificates.FromFile(certificates.AuthorityFile);
        var port = Nginx.FreePort();
        var server = await EmbeddedRoomServer.StartAsync(new RoomServerOptions
        {
            Urls = "http://127.0.0.1:0",
            LeaderboardPath = ":memory:",
            KnownProxies = ProxyAddress.ToString(),
            Names = $"127.0.0.1:{port}",
            LimitLoopback = true,
            MaxConnectionsPerAddress = PerAddress,
            // The room deals from a seed, so that the scripted round is the same on every run.
            Room = new Zelmar.Server.Rooms.RoomLimits { DealSeed = 1 },
        });
        using var nginx = await Nginx.StartAsync(folder, port, server.Port, certificates.CertificateFile, certificates.KeyFile, ProxyAddress.ToString());
        var rooms = $"wss://127.0.0.1:{nginx.Port}/";
        var https = $"https://127.0.0.1:{nginx.Port}";

        await using var table = await FourAtTheTable.StartAsync(1, server: server, roomAddress: (rooms, https), trusted: trusted, dealSeed: 1);

        // The four games hold four of 127.0.0.1's connections, the rest of them are free; another player's address has all of its own.
        var others = new List<ClientWebSocket>();
        for (var i = 0; i < PerAddress; i++)
            others.Add(await ConnectAsync(rooms, OtherPlayer, trusted));
        await Assert.ThrowsAnyAsync<WebSocketException>(() => ConnectAsync(rooms, OtherPlayer, trusted));
        for (var i = table.Games.Count; i < PerAddress; i++)
            others.Add(await ConnectAsync(rooms, IPAddress.Loopback, trusted));
        await Assert.ThrowsAnyAsync<WebSocketException>(() => ConnectAsync(rooms, IPAddress.Loopback, trusted));
        // Straight to the server, a header naming someone else is not believed: the socket's address counts.
        await Assert.ThrowsAnyAsync<WebSocketException>(() => ConnectAsync($"ws://127.0.0.1:{server.Port}/", OtherPlayer, null, forwardedFor: "10.1.2.3"));
        foreach (var socket in others)
        {
            await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
            socket.Dispose();
        }

        var before = table.Games.Select(FourAtTheTable.Record).ToList();
        var winner = await table.RoundEndAsync();
        table.AssertBooked(before, winner, [0, 1, 2, 3]);

        // The metrics are not served to the public side; the server's own address still has them.
        using var http = new HttpClient(Handler(IPAddress.Loopback, trusted));
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(https + "/metrics")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(https + "/health")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(server.LocalHttpAddress + "/metrics")).StatusCode);

        // Signing in through the proxy moves a device's earlier entries: the server knows the name in front of it.
        var device = Directory.CreateTempSubdirectory("zelmar-nginx-device").FullName;
        var deviceKey = new string('c', 64);
        File.WriteAllText(Path.Combine(device, ServerSignInService.KeyFileName), deviceKey);
        Assert.Equal(HttpStatusCode.NoContent, (await http.PostAsJsonAsync(server.LocalHttpAddress + "/achievements", new { key = deviceKey, id = "GoldLevel" })).StatusCode);
        var log = new MemoryLog();
        using var signIn = ServerSignInService.For(rooms, Path.Combine(device, "profile.db"), log, trusted);
        var game = new Game(new SceneList(), TestServices.For(new InMemorySettingsStore(), new SeededRandom(1), new SystemDateTimeSource()));
        var signedIn = signIn.SignIn(game);
        await Eventually.True(() => signedIn.IsDone, "signed in through the proxy", step: () => game.RunFrame(1 / 60f));
        Assert.True(signedIn.Value, string.Join("\n", log.Lines));
        Assert.True(signIn.UnlockedAchievements().SetEquals(["GoldLevel"]), string.Join("\n", log.Lines));
        Assert.DoesNotContain("[error]", nginx.ErrorLog);
    }

    /// <summary>A WebSocket from <paramref name="from"/> (a loopback address of its own) to <paramref name="address"/>.</summary>
    private static async Task<ClientWebSocket> ConnectAsync(string address, IPAddress from, TrustedCertificates? trusted, string? forwardedFor = null)
    {
        var socket = new ClientWebSocket();
        if (forwardedFor is not null)
            socket.Options.SetRequestHeader("X-Forwarded-For", forwardedFor);
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(15));
        try
        {
            await socket.ConnectAsync(new Uri(address), new HttpMessageInvoker(Handler(from, trusted)), deadline.Token);
            return socket;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    private static SocketsHttpHandler Handler(IPAddress from, TrustedCertificates? trusted)
    {
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, token) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                try
                {
                    socket.Bind(new IPEndPoint(from, 0));
                    await socket.ConnectAsync(context.DnsEndPoint, token);
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        };
        trusted?.ApplyTo(handler.SslOptions);
        return handler;
    }
}
