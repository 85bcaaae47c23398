using System.Net;
using Orleans.Configuration;
using StackExchange.Redis;
using Zelmar.Server.Cluster.Grains;
using Zelmar.Server.Cluster.Leaderboard;
using Zelmar.Server.Cluster.Lobby;
using Zelmar.Server.Cluster.Placement;
using Zelmar.Server.Cluster.Redis;
using Zelmar.Server.Hosting;
using Zelmar.Server.Lobby;
using Zelmar.Server.Rooms;

namespace Zelmar.Server.Cluster.Hosting;

/// <summary>
/// Puts one process of the cluster together: the room server as it is on its own, with its rooms placed by
/// room grains, its lobby shared through the lobby grain and its scores kept in grains stored in Redis; plus
/// /ready for the balancer and /cluster for the operator.
/// </summary>
public static class ClusterServerApp
{
    public static WebApplication Build(string[] args)
    {
        // The settings file beside the program, wherever it is started from.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        var options = builder.Configuration.GetSection(RoomServerOptions.Section).Get<RoomServerOptions>() ?? new RoomServerOptions();
        var section = builder.Configuration.GetSection(ClusterSettings.Section);
        var cluster = section.Get<ClusterSettings>() ?? new ClusterSettings();
        builder.Services.Configure<ClusterSettings>(section);
        builder.Services.AddSingleton(new ClusterProcess { PublicAddress = cluster.PublicAddress });
        // Players sent to this process reach it at its public address: a name of its own for the game services.
        if (Uri.TryCreate(cluster.PublicAddress, UriKind.Absolute, out var publicAddress))
            options.Names = $"{options.Names};{publicAddress.Authority}";
        // The drain deadline, then the silo's leave and the web server's stop, all within the host's shutdown
        // time; past it the process ends anyway (Redis away, the leave unwritten).
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = Drain.Deadline(cluster) + Drain.Margin);
        // The timestamp's format ends with the space that parts it from the level on a plain line; a JSON field keeps none.
        builder.Services.PostConfigure<Microsoft.Extensions.Logging.Console.JsonConsoleFormatterOptions>(o => o.TimestampFormat = o.TimestampFormat?.TrimEnd());

        builder.UseOrleans(silo =>
        {
            var redis = RedisOptions.For(cluster.Redis);
            // Every key under the cluster's id ("ID/members/ID", "ID/directory/...", "ID/state/..."): two
            // clusters share one Redis without touching each other's records.
            silo.Configure<ClusterOptions>(o =>
            {
                o.ClusterId = cluster.ClusterId;
                o.ServiceId = cluster.ClusterId;
            });
            RedisKey StorageKey(string state, GrainId grain) => $"{cluster.ClusterId}/state/{grain}/{state}";
            silo.UseRedisClustering(o => o.ConfigurationOptions = redis.Clone());
            HealingTable(silo.Services);
            silo.AddRedisGrainDirectory(ClusterNames.Directory, o => o.ConfigurationOptions = redis.Clone());
            silo.AddRedisGrainStorage(ClusterNames.Storage, o =>
            {
                o.ConfigurationOptions = redis.Clone();
                o.GetStorageKey = StorageKey;
            });
            silo.AddRedisGrainStorage(ClusterNames.RoomStorage, o =>
            {
                o.ConfigurationOptions = redis.Clone();
                o.GetStorageKey = StorageKey;
                o.DeleteStateOnClear = true;
                o.EntryExpiry = TimeSpan.FromSeconds(Math.Max(1, cluster.RoomRecordSeconds));
            });
            var ip = cluster.SiloAddress.Length > 0 ? IPAddress.Parse(cluster.SiloAddress) : IPAddress.Loopback;
            silo.Configure<EndpointOptions>(o =>
            {
                o.AdvertisedIPAddress = ip;
                o.SiloPort = cluster.SiloPort;
                o.GatewayPort = 0;
                o.SiloListeningEndpoint = new IPEndPoint(IPAddress.IsLoopback(ip) ? ip : IPAddress.Any, cluster.SiloPort);
            });
            silo.Configure<ClusterMembershipOptions>(o =>
            {
                o.ProbeTimeout = TimeSpan.FromSeconds(Math.Max(1, cluster.ProbeTimeoutSeconds));
                o.NumMissedProbesLimit = Math.Max(1, cluster.MissedProbes);
                // A busy machine does not stretch the probes: a stopped process is declared dead within
                // ProbeTimeoutSeconds x MissedProbes and a few seconds, as the README says.
                o.ExtendProbeTimeoutDuringDegradation = false;
                // A process that is stopped (not killed) keeps its connections open: the membership's check
                // that a connection carried a message lately held back every vote for a minute and more,
                // and a probe through a third process timed out together with the request for it (no vote
                // either). Direct probes alone decide, within the probes' time.
                o.EnableConnectionLivenessCheck = false;
                o.EnableIndirectProbes = false;
                // Rows written again after a Redis restart (and those written dead) reach every process within this.
                o.TableRefreshTimeout = TimeSpan.FromSeconds(10);
            });
            silo.Services.AddSingleton<IFatalErrorHandler, DeclaredDead>();
        });

        builder.Services.AddSingleton<ClusterMetrics>();
        builder.Services.AddSingleton<RedisWatch>();
        builder.Services.AddHostedService(services => services.GetRequiredService<RedisWatch>());
        builder.Services.AddSingleton<ClusterPlacement>();
        builder.Services.AddSingleton<RoomPlacement>(services => services.GetRequiredService<ClusterPlacement>());
        builder.Services.AddHostedService<ClusterHeal>();
        builder.Services.AddSingleton<ClusterLobbyShare>();
        builder.Services.AddSingleton<LobbyShare>(services => services.GetRequiredService<ClusterLobbyShare>());
        builder.Services.AddHostedService(services => services.GetRequiredService<ClusterLobbyShare>());
        builder.Services.AddSingleton<Zelmar.Server.Leaderboard.LeaderboardStore, GrainLeaderboardStore>();
        builder.Services.AddHostedService<Drain>();
        Failover.FailoverSetup.Add(builder.Services, cluster, options);

        var app = RoomServerApp.Build(builder, options, ownDrain: false);
        var process = app.Services.GetRequiredService<ClusterProcess>();
        var membership = app.Services.GetRequiredService<IClusterMembershipService>();
        var local = app.Services.GetRequiredService<ILocalSiloDetails>();
        process.Silo = local.SiloAddress.ToParsableString();
        var redis = app.Services.GetRequiredService<RedisWatch>();
        var metrics = app.Services.GetRequiredService<ClusterMetrics>();
        bool Active() => membership.CurrentSnapshot.GetSiloStatus(local.SiloAddress) == SiloStatus.Active;
        int ActiveCount() => membership.CurrentSnapshot.Members.Values.Count(m => m.Status == SiloStatus.Active);
        app.Services.GetRequiredService<Zelmar.Server.Metrics.ServerMetrics>().Registry.AddBeforeCollectCallback(() => metrics.Members.Set(ActiveCount()));
        // Not ready while it stops, while it joins, and while Redis cannot be reached (no room can be placed then).
        app.MapGet("/ready", () =>
        {
            var not = process.Draining ? "draining" : !Active() ? "joining" : !redis.Reachable ? "redis unreachable" : null;
            return Results.Text((not ?? "ready") + "\n", "text/plain; charset=utf-8", statusCode: not is null ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable);
        });
        // A leaderboard or achievement call that the cluster cannot serve now is a "try again", not a fault.
        app.Use(async (context, next) =>
        {
            try
            {
                await next(context);
            }
            catch (StoreUnavailableException) when (!context.Response.HasStarted)
            {
                context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
                context.Response.Headers.RetryAfter = "2";
                await context.Response.WriteAsync("the leaderboard cannot be reached right now; try again\n");
            }
        });
        app.MapGet("/cluster", () => Results.Json(new
        {
            address = process.PublicAddress,
            silo = process.Silo,
            draining = process.Draining,
            active = ActiveCount(),
            members = membership.CurrentSnapshot.Members.Values.Where(m => m.Status == SiloStatus.Active).Select(m => m.SiloAddress.ToParsableString()).ToArray(),
            redis = redis.Reachable,
            ready = process.ReadyAddresses,
        }));
        return app;
    }

    /// <summary>The Redis membership table, read through <see cref="HealingMembershipTable"/>.</summary>
    private static void HealingTable(IServiceCollection services)
    {
        var redis = services.Last(d => d.ServiceType == typeof(IMembershipTable));
        services.Remove(redis);
        services.AddSingleton<IMembershipTable>(sp => new HealingMembershipTable(
            (IMembershipTable)(redis.ImplementationInstance ?? redis.ImplementationFactory?.Invoke(sp) ?? ActivatorUtilities.CreateInstance(sp, redis.ImplementationType!)),
            sp.GetRequiredService<ILocalSiloDetails>(), sp, sp.GetRequiredService<ILogger<HealingMembershipTable>>()));
    }

    /// <summary>Once listening: the public address (from the first bound address unless set) and a line for the operator.</summary>
    public static void Started(WebApplication app)
    {
        var process = app.Services.GetRequiredService<ClusterProcess>();
        var bound = RoomServerApp.BoundAddresses(app);
        if (process.PublicAddress.Length == 0 && bound.Count > 0)
            process.PublicAddress = $"ws://{bound[0].Authority}";
        // Through the log, so that JSON logs stay JSON from the first line.
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Zelmar.Server");
        foreach (var address in bound)
            log.LogInformation("zelmar cluster process: listening on {Address}; players reach it at {PublicAddress}; silo {Silo}", address, process.PublicAddress, process.Silo);
    }
}
