using Zelmar.Server.Cluster.Hosting;

// One process of the room server cluster: Kestrel with the room service, and an Orleans silo that finds the
// others through Redis. Settings: appsettings.json ("RoomServer", "Cluster"), the environment
// (Cluster__Redis=..., RoomServer__Urls=...) and the command line (--Cluster:PublicAddress=ws://...).
var app = ClusterServerApp.Build(args);
await app.StartAsync();
ClusterServerApp.Started(app);
await app.WaitForShutdownAsync();
