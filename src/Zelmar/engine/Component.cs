namespace Zelmar.Engine;

/// <summary>Something attached to a node: a picture, a text, a button, a controller.</summary>
public abstract class Component
{
    private Node? _node;

    /// <summary>The node this component is attached to.</summary>
    public Node Node => _node ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a node");

    public bool IsAttached => _node is not null;

    internal void Attach(Node node)
    {
        if (_node is not null)
            throw new InvalidOperationException($"{GetType().Name} is already attached to '{_node.Name}'");
        _node = node;
    }
}
