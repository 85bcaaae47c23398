using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Logging;
using Zelmar.Server.Connections;
using Zelmar.Server.Hosting;
using Zelmar.Server.Rooms;

namespace Zelmar.Server.Tests.Support;

/// <summary>A real room server on a free port whose rooms are placed by the test: a stand-in for one process of a cluster.</summary>
public sealed class PlacedServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private PlacedServer(WebApplication app, int port)
    {
        _app = app;
        Address = $"ws://127.0.0.1:{port}";
        HttpAddress = $"http://127.0.0.1:{port}";
    }

    public string Address { get; }
    public string HttpAddress { get; }

    public RoomRegistry Rooms => _app.Services.GetRequiredService<ServerContext>().Rooms;

    public static async Task<PlacedServer> StartAsync(RoomPlacement placement)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        builder.Configuration.Sources.Clear();
        builder.Logging.ClearProviders();
        builder.Services.TryAddSingleton(placement);
        var app = RoomServerApp.Build(builder, new RoomServerOptions { Urls = "http://127.0.0.1:0", LeaderboardPath = ":memory:", LobbyAnnounceMs = 50, DrainSeconds = 0 });
        await app.StartAsync();
        return new PlacedServer(app, RoomServerApp.BoundAddresses(app)[0].Port);
    }

    public async ValueTask DisposeAsync()
    {
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(3));
        try
        {
            await _app.StopAsync(deadline.Token);
        }
        catch (OperationCanceledException)
        {
        }
        await _app.DisposeAsync();
    }
}

/// <summary>A placement that answers as the test says: by default every name is free here.</summary>
public sealed class ScriptedPlacement : RoomPlacement
{
    public Func<string, Placement> Claim { get; set; } = _ => Placement.Here;
    public Func<string, Placement> Locate { get; set; } = _ => Placement.Nowhere;
    public List<string> Releases { get; } = [];

    public Task<Placement> ClaimAsync(string name, string roomId) => Task.FromResult(Claim(name));
    public Task<Placement> LocateAsync(string name) => Task.FromResult(Locate(name));

    public void Released(string name, string roomId)
    {
        lock (Releases)
            Releases.Add(name);
    }
}
