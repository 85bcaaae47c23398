using Zelmar.Server.Hosting;

// The room server, standalone: settings from appsettings.json ("RoomServer"), the environment
// (RoomServer__Urls=...) and the command line (--RoomServer:Urls=http://0.0.0.0:7710).
var builder = WebApplication.CreateBuilder(args);
var options = builder.Configuration.GetSection(RoomServerOptions.Section).Get<RoomServerOptions>() ?? new RoomServerOptions();
var app = RoomServerApp.Build(builder, options);
await app.StartAsync();
foreach (var address in RoomServerApp.BoundAddresses(app))
    Console.WriteLine($"zelmar room server: listening on {address} (room service ws://{address.Authority}/)");
await app.WaitForShutdownAsync();
