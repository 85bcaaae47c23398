using Zelmar.Economy.Stake;
using Zelmar.Engine;

namespace Zelmar.Matchmaking.Lobby;

/// <summary>
/// The start button of the lobby's challenge panel: a challenge round at the bot table, with robots, at the
/// stake on show. Like the room buttons it is usable only while the balance covers the stake.
/// </summary>
public sealed class ChallangePlay : Behaviour
{
    public Veteran vtrn = null!;
    public Offline EntryPage = null!;

    protected internal override void Tick(float deltaTime) =>
        Node.Button!.Interactable = vtrn.ownedCoins >= vtrn.currentAmount;

    public void OnClick() => EntryPage.OfflineBtn();
}
