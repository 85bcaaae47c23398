using Zelmar.Server.Hosting;
using Zelmar.Server.Tests.Support;

namespace Zelmar.Server.Tests.Knowledge;

/// <summary>The room server of a knowledge round: one that deals and hides the hands, or one that relays them as the master's device deals them.</summary>
internal static class KnowledgeServer
{
    /// <param name="dealSeed">Where the room deals: the seed of its deal, so that a case plays the same round each run.</param>
    public static Task<EmbeddedRoomServer> StartAsync(bool hideHands, int dealSeed) =>
        TestServer.StartAsync(hideHands: hideHands, dealSeed: hideHands ? dealSeed : null);
}
