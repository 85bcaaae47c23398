using Zelmar.Engine;

namespace Zelmar.Table;

/// <summary>
/// The pass carrier: spawned by the passing seat with the id of the passed card, it touches each seat once;
/// the seat it was passed to takes the card then, and the round moves the turn on.
/// </summary>
public sealed class Messenger : Behaviour
{
    public const string NodeName = "messenger";

    /// <summary>The id of the card being passed: the receiver hands it to the round as the card it takes.</summary>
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
