using Zelmar.Economy;
using Zelmar.Economy.Stake;
using Zelmar.Engine;
using Zelmar.Matchmaking.Online;

namespace Zelmar.Matchmaking.Lobby;

/// <summary>The stake selector as the room controls see it; it sits on the stake selector's object, where they look for it.</summary>
public sealed class VeteranStake : Behaviour, IStakeSource
{
    public Veteran vtrn = null!;

    public int currentAmount
    {
        get => vtrn.currentAmount;
        set => vtrn.UseStake(value);
    }

    public string amountText => vtrn.KiloFormat(vtrn.currentAmount);

    public float ownedCoins => vtrn.ownedCoins;

    public int playerPicId => Game.Shared<ProcessValues>().Veteran.playerPicId;

    public void SetPassword(string code)
    {
        vtrn.password = code;
        if (vtrn.passwordText is not null)
            vtrn.passwordText.Content = code;
    }
}
