using Zelmar.Server.Hosting;
using Zelmar.Server.Tests.Support;

namespace Zelmar.Server.Tests.Knowledge;

/// <summary>The room server of a knowledge round: one that deals and hides the hands, or one that relays them as the master's device deals them.</summary>
internal static class KnowledgeServer
{
    public static Task<EmbeddedRoomServer> StartAsync(bool hideHands) => TestServer.StartAsync(hideHands: hideHands);
}
