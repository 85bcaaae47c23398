using Zelmar.Engine;

namespace Zelmar.Table;

/// <summary>
/// The pass carrier: spawned by the passing seat with the id of the passed card, it touches each seat once,
/// and every seat moves the turn on when it does. The receiver reads the card from the passer itself.
/// </summary>
public sealed class Messenger : Behaviour
{
    public const string NodeName = "messenger";

    /// <summary>
    /// The id of the card being passed. Kept though the bot table's receiver reads the round's card: the
    /// design names it, and the carrier's arrival hands it to the receiver as the card it takes.
    /// </summary>
    public int sendedCardNum;

    public void CmdSendedCardNum(int scn) => RpcUpdateSended(scn);

    [RemoteCallable]
    public void RpcUpdateSended(int sendedcn) => sendedCardNum = sendedcn;

    /// <summary>The carrier's template: a body that removes itself once all four seats have met it.</summary>
    public static Node Template()
    {
        var node = new Node(NodeName);
        node.Rect.Size = new(1, 1);
        node.Add(new Body());
        node.Add(new Messenger());
        node.Add(new SeatBroadcast());
        return node;
    }
}
