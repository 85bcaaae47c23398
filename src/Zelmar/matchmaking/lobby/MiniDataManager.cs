using Zelmar.Engine;
using Zelmar.Profile;

namespace Zelmar.Matchmaking.Lobby;

/// <summary>
/// The lobby's data holder: when the lobby opens it hands the player's picture and coins to the stake
/// selector's shared values, from which the tables and the room lists show the player's picture. It sits on
/// the stake selector's object, so that leaving the online panel takes both away together.
/// </summary>
public sealed class MiniDataManager : Behaviour
{
    protected internal override void Start()
    {
        var values = Game.Shared<ProcessValues>().Veteran;
        values.playerPicId = Keys.PlayerPic.Get(Game.Store);
        values.ownedCoins = Keys.PCoins.Get(Game.Store);
    }
}
