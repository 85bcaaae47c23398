namespace Zelmar.Engine;

/// <summary>
/// Delivers contacts: every active receiving body meets every other active body once, in draw order of
/// the receivers, then of the bodies. Both nodes' behaviours hear of it.
/// </summary>
internal static class Contacts
{
    public static void Deliver(IEnumerable<Node> nodes)
    {
        List<Body>? receivers = null;
        List<Body>? bodies = null;
        foreach (var n in nodes)
        {
            if (!n.ActiveInHierarchy)
                continue;
            var components = n.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Body body)
                    (body.Receives ? receivers ??= [] : bodies ??= []).Add(body);
        }
        if (receivers is null || bodies is null)
            return;
        foreach (var receiver in receivers)
        {
            foreach (var body in bodies)
            {
                if (receiver.Node.IsDestroyed || body.Node.IsDestroyed || !receiver.Met.Add(body))
                    continue;
                body.Met.Add(receiver);
                Notify(receiver.Node, body.Node);
                Notify(body.Node, receiver.Node);
            }
        }
    }

    private static void Notify(Node node, Node other)
    {
        foreach (var b in node.GetAll<Behaviour>().ToArray())
            if (b.Enabled && !node.IsDestroyed)
                b.OnContact(other);
    }
}
