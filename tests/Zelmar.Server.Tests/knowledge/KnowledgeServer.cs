using Zelmar.Server.Hosting;
using Zelmar.Server.Tests.Support;

namespace Zelmar.Server.Tests.Knowledge;

/// <summary>The room server of a knowledge round: one that hides hands, or one that relays them as the master's device deals them.</summary>
internal static class KnowledgeServer
{
    public static Task<EmbeddedRoomServer> StartAsync(bool hideHands)
    {
        if (hideHands)
            throw new NotSupportedException("this server has no setting that hides hands");
        return TestServer.StartAsync();
    }
}
