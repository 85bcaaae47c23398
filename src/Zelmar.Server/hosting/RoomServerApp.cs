using System.Net;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Options;
using Prometheus;
using Zelmar.Protocol;
using Zelmar.Server.Connections;
using Zelmar.Server.Metrics;
using Zelmar.Server.Rooms;

namespace Zelmar.Server.Hosting;

/// <summary>
/// Puts the room server together on a web application builder (standalone or embedded): Kestrel bound
/// where the options say, the WebSocket endpoint of the room service at "/", and plain HTTP for the probe
/// page, the remote texts, the health check and the metrics.
/// </summary>
public static class RoomServerApp
{
    public const string RoomServicePath = "/";

    /// <summary>The paths an operator's tools ask for; with <see cref="RoomServerOptions.ManagementUrls"/> set, served there only.</summary>
    public static readonly string[] ManagementPaths = ["/metrics", "/health", "/ready"];

    /// <summary>The key, in a connection's items, of a connection to the management address.</summary>
    private const string ManagementItem = "zelmar.management";

    /// <param name="ownDrain">
    /// Whether the server stops as a single process does (<see cref="RoomServerDrain"/>, and /ready here);
    /// a cluster process brings its own.
    /// </param>
    public static WebApplication Build(WebApplicationBuilder builder, RoomServerOptions options, bool ownDrain = true)
    {
        // An embedding program's settings are checked as the standalone server's are.
        if (RoomServerOptionsValidation.Problems(options).FirstOrDefault() is { } problem)
            throw new ArgumentException($"room server settings: {problem}");
        var proxies = new KnownProxies(options.KnownProxies);
        var gate = new ConnectionGate(options.MaxConnections, options.MaxConnectionsPerAddress, options.LimitLoopback, proxies);
        var listeners = new Listeners();
        builder.Services.AddSingleton(gate);
        builder.Services.AddSingleton(listeners);
        builder.WebHost.UseSockets(sockets => sockets.UnsafePreferInlineScheduling = options.InlineSockets);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxConcurrentConnections = options.MaxConnections + ConnectionGate.HealthReserve;
            kestrel.Limits.MaxConcurrentUpgradedConnections = options.MaxConnections;
            kestrel.Limits.MaxRequestBodySize = 64 * 1024;
            // A connection that says nothing is closed after a few seconds instead of holding a slot.
            var handshake = TimeSpan.FromSeconds(options.HandshakeSeconds);
            kestrel.Limits.KeepAliveTimeout = handshake;
            kestrel.Limits.RequestHeadersTimeout = handshake;
            foreach (var url in options.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                Listen(kestrel, url, options, listen => listen.Use(gate.Middleware));
            // The management side is the operator's: none of the players' limits, and nothing but its three pages.
            foreach (var url in options.ManagementUrls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                Listen(kestrel, url, options, listen =>
                {
                    listeners.Management.Add((listen, url.StartsWith("https:", StringComparison.OrdinalIgnoreCase) ? "https" : "http"));
                    listen.Use(next => connection =>
                    {
                        connection.Items[ManagementItem] = true;
                        return next(connection);
                    });
                });
        });
        if (ownDrain)
        {
            // The drain deadline, then the closes and the web server's stop, all within the host's shutdown time.
            builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(options.DrainSeconds + 30));
            builder.Services.AddSingleton<RoomServerDrain>();
            builder.Services.AddHostedService(services => services.GetRequiredService<RoomServerDrain>());
        }
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(services =>
        {
            var metrics = new ServerMetrics();
            metrics.Log = services.GetRequiredService<OperatorLog>();
            return metrics;
        });
        builder.Services.AddSingleton(services => new OperatorLog(services.GetRequiredService<ILoggerFactory>().CreateLogger("Zelmar.Server")));
        // Where rooms live, what the lobby shares and where scores are kept: one process by default; a
        // cluster registers its own before building.
        builder.Services.TryAddSingleton<RoomPlacement>(LocalPlacement.Instance);
        builder.Services.TryAddSingleton<Lobby.LobbyShare>(Lobby.NoLobbyShare.Instance);
        // A leaderboard that cannot be opened or written leaves the rooms running (GuardedLeaderboard).
        builder.Services.TryAddSingleton<Leaderboard.LeaderboardStore>(services => GuardedLeaderboard.Open(
            StateFolder.LeaderboardPath(options.LeaderboardPath), options.Leaderboard,
            services.GetRequiredService<ILoggerFactory>().CreateLogger("Zelmar.Leaderboard")));
        builder.Services.AddSingleton(services => new Lobby.Lobby(
            TimeSpan.FromMilliseconds(Math.Max(20, options.LobbyAnnounceMs)),
            services.GetRequiredService<ILoggerFactory>().CreateLogger("Zelmar.Lobby"),
            services.GetRequiredService<Lobby.LobbyShare>()));
        builder.Services.AddSingleton(services =>
        {
            var metrics = services.GetRequiredService<ServerMetrics>();
            var lobby = services.GetRequiredService<Lobby.Lobby>();
            var events = metrics.ForRooms(lobby);
            var rooms = new RoomRegistry(options.Room, options.MaxRooms, _ => events,
                services.GetRequiredService<ILoggerFactory>().CreateLogger("Zelmar.Rooms"),
                services.GetRequiredService<RoomPlacement>(),
                new PublicTables(options.PublicTablesScale),
                services.GetRequiredService<OperatorLog>(),
                services.GetService<RoomGuards>());
            return new ServerContext(rooms, lobby, metrics, options.Region, options.Connection,
                services.GetRequiredService<ILoggerFactory>().CreateLogger("Zelmar.Connections"));
        });

        var app = builder.Build();
        if (proxies.Any)
        {
            // The player's address (and scheme) as a known proxy tells it; from anyone else the socket's.
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto };
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            // A socket bound to every interface may show an IPv4 peer as IPv6: both forms are known.
            foreach (var address in proxies.Addresses)
            {
                forwarded.KnownProxies.Add(address);
                if (address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork)
                    forwarded.KnownProxies.Add(address.MapToIPv6());
            }
            foreach (var network in proxies.Networks)
            {
                forwarded.KnownIPNetworks.Add(network);
                if (network.BaseAddress.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork)
                    forwarded.KnownIPNetworks.Add(new System.Net.IPNetwork(network.BaseAddress.MapToIPv6(), network.PrefixLength + 96));
            }
            app.UseForwardedHeaders(forwarded);
            app.Use(gate.RequestMiddleware);
        }
        var separateManagement = options.ManagementUrls.Trim().Length > 0;
        app.Use(async (context, next) =>
        {
            var items = context.Features.Get<Microsoft.AspNetCore.Connections.Features.IConnectionItemsFeature>()?.Items;
            var path = context.Request.Path.Value ?? "";
            // A connection let in beyond the slots may only ask whether the server is alive and ready.
            if (items?.ContainsKey(ConnectionGate.HealthOnlyItem) == true && path is not ("/health" or "/ready"))
            {
                context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
                context.Response.Headers.Connection = "close";
                await context.Response.WriteAsync("the server is full\n");
                return;
            }
            // With a management address, its pages are there and nowhere else, and it serves nothing else.
            if (separateManagement && (items?.ContainsKey(ManagementItem) == true) != ManagementPaths.Contains(path))
            {
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                return;
            }
            await next(context);
        });
        // A leaderboard out of service answers so, with the reason, and nothing else is affected.
        app.Use(async (context, next) =>
        {
            try
            {
                await next(context);
            }
            catch (LeaderboardUnavailableException e) when (!context.Response.HasStarted)
            {
                context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
                await context.Response.WriteAsync(e.Message + "\n");
            }
        });
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(5) });
        MapPlainPages(app, options.Texts);
        var names = new ServerNames(options.Names, () => BoundAddresses(app));
        Leaderboard.LeaderboardEndpoints.Map(app, app.Services.GetRequiredService<Leaderboard.LeaderboardStore>(), options.Leaderboard, names.Contains);
        var server = app.Services.GetRequiredService<ServerContext>();
        app.MapGet("/metrics", async context =>
        {
            server.Metrics.Rooms.Set(server.Rooms.Count);
            server.Metrics.LobbyMembers.Set(server.Lobby.MemberCount);
            var (storedCalls, storedBytes, heldBytes) = server.Rooms.StoredCalls();
            server.Metrics.StoredCalls.Set(storedCalls);
            server.Metrics.StoredCallBytes.Set(storedBytes);
            server.Metrics.StoredCallHeldBytes.Set(heldBytes);
            context.Response.ContentType = "text/plain; version=0.0.4; charset=utf-8";
            await server.Metrics.Registry.CollectAndExportAsTextAsync(context.Response.Body, context.RequestAborted);
        });
        app.Map(RoomServicePath, async context =>
        {
            if (!context.WebSockets.IsWebSocketRequest)
            {
                context.Response.StatusCode = StatusCodes.Status400BadRequest;
                await context.Response.WriteAsync("the room service speaks WebSocket here\n");
                return;
            }
            using var socket = await context.WebSockets.AcceptWebSocketAsync(new WebSocketAcceptContext
            {
                KeepAliveInterval = TimeSpan.FromSeconds(5),
                KeepAliveTimeout = TimeSpan.FromSeconds(15),
            });
            await new ClientSession(socket, server).RunAsync(context.RequestAborted);
        });
        if (ownDrain)
            MapReady(app, options);
        // The runtime's and Kestrel's own meters (collections, pauses, thread pool, exceptions, connections) in the same registry.
        var meters = MeterAdapter.StartListening(new MeterAdapterOptions
        {
            Registry = server.Metrics.Registry,
            MetricFactory = Prometheus.Metrics.WithCustomRegistry(server.Metrics.Registry),
            InstrumentFilterPredicate = instrument => instrument.Meter.Name is "System.Runtime" or "Microsoft.AspNetCore.Server.Kestrel",
        });
        app.Lifetime.ApplicationStopped.Register(meters.Dispose);
        var operatorLog = app.Services.GetRequiredService<OperatorLog>();
        app.Lifetime.ApplicationStopped.Register(operatorLog.Dispose);
        // A single process's lobby goes on through the drain (a lobby member may still join a friend's room); a cluster's stops with its share.
        (ownDrain ? app.Lifetime.ApplicationStopped : app.Lifetime.ApplicationStopping)
            .Register(() => app.Services.GetRequiredService<Lobby.Lobby>().DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(2)));
        return app;
    }

    /// <summary>/ready: 200 while the server takes new rooms, 503 while it drains or every slot is taken.</summary>
    private static void MapReady(WebApplication app, RoomServerOptions options)
    {
        var server = app.Services.GetRequiredService<ServerContext>();
        var gate = app.Services.GetRequiredService<ConnectionGate>();
        const string plain = "text/plain; charset=utf-8";
        app.MapGet("/ready", () =>
        {
            if (server.Rooms.Closed)
                return Results.Text("draining\n", plain, statusCode: StatusCodes.Status503ServiceUnavailable);
            if (gate.Open >= options.MaxConnections || server.Rooms.Count >= server.Rooms.MaxRooms)
                return Results.Text("full\n", plain, statusCode: StatusCodes.Status503ServiceUnavailable);
            return Results.Text("ready\n", plain);
        });
    }

    /// <summary>The probe page, the five remote texts and the health check, at the paths the game's settings use by default.</summary>
    private static void MapPlainPages(WebApplication app, RemoteTexts texts)
    {
        const string plain = "text/plain; charset=utf-8";
        void Page(string path, string body, string type) =>
            app.MapMethods(path, ["GET", "HEAD"], (HttpContext context) =>
            {
                context.Response.Headers.CacheControl = "no-store";
                return Results.Text(body, type);
            });
        Page("/probe", texts.ProbePage, "text/html; charset=utf-8");
        Page("/texts/update", texts.Update, plain);
        Page("/texts/server", texts.Server, plain);
        Page("/texts/online", texts.Online, plain);
        Page("/texts/friends", texts.Friends, plain);
        Page("/texts/treasure", texts.Treasure, plain);
        // Alive means the rooms' threads answer: a trip through a room's queue within a second.
        app.MapGet("/health", async (HttpContext context) =>
        {
            var probe = context.RequestServices.GetRequiredService<ServerContext>().Rooms.HealthProbeAsync();
            return await Task.WhenAny(probe, Task.Delay(HealthWithin)) == probe
                ? Results.Text("ok\n", plain)
                : Results.Text("the rooms do not answer\n", plain, statusCode: StatusCodes.Status503ServiceUnavailable);
        });
    }

    /// <summary>How long /health waits for the rooms' threads.</summary>
    public static readonly TimeSpan HealthWithin = TimeSpan.FromSeconds(1);

    private static void Listen(Microsoft.AspNetCore.Server.Kestrel.Core.KestrelServerOptions kestrel, string url, RoomServerOptions options,
        Action<Microsoft.AspNetCore.Server.Kestrel.Core.ListenOptions> configure)
    {
        // The settings were checked at start (RoomServerOptionsValidation); an embedding program's are checked here.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
            throw new ArgumentException($"the room server listens on http://HOST:PORT addresses, not '{url}'");
        var port = uri.Port;
        void Configured(Microsoft.AspNetCore.Server.Kestrel.Core.ListenOptions listen)
        {
            if (uri.Scheme == "https")
                listen.UseHttps(Certificate(options));
            configure(listen);
        }
        if (uri.Host is "localhost")
            kestrel.ListenLocalhost(port, Configured);
        else if (uri.Host is "*" or "+" or "0.0.0.0")
            kestrel.ListenAnyIP(port, Configured);
        else if (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip))
            kestrel.Listen(ip, port, Configured);
        else
            throw new ArgumentException($"the room server listens on an IP address, 'localhost' or '0.0.0.0', not '{uri.Host}'");
    }

    /// <summary>The certificate of the https:// addresses, as the settings name it.</summary>
    internal static System.Security.Cryptography.X509Certificates.X509Certificate2 Certificate(RoomServerOptions options)
    {
        var password = options.CertificatePassword.Length > 0 ? options.CertificatePassword : null;
        return options.CertificateKeyPath.Length > 0
            ? System.Security.Cryptography.X509Certificates.X509Certificate2.CreateFromPemFile(options.CertificatePath, options.CertificateKeyPath)
            : System.Security.Cryptography.X509Certificates.X509CertificateLoader.LoadPkcs12FromFile(options.CertificatePath, password);
    }

    /// <summary>The management addresses Kestrel listens on (a port of 0 resolved once started).</summary>
    public static IReadOnlyList<Uri> ManagementAddresses(WebApplication app) =>
        app.Services.GetRequiredService<Listeners>().Management
            .Select(l => new Uri($"{l.Scheme}://{l.Listen.IPEndPoint?.ToString().Replace("[::]", "0.0.0.0") ?? "localhost"}/"))
            .ToList();

    /// <summary>The addresses Kestrel actually listens on (a port of 0 is resolved here).</summary>
    public static IReadOnlyList<Uri> BoundAddresses(WebApplication app)
    {
        var management = ManagementAddresses(app).Select(a => a.Port).ToHashSet();
        return app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses
            .Select(a => new Uri(a.Replace("[::]", "0.0.0.0").Replace("+", "0.0.0.0")))
            .Where(a => !management.Contains(a.Port))
            .ToList() ?? [];
    }

    /// <summary>The listeners of the management address.</summary>
    internal sealed class Listeners
    {
        public List<(Microsoft.AspNetCore.Server.Kestrel.Core.ListenOptions Listen, string Scheme)> Management { get; } = [];
    }
}
