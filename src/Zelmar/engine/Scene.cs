namespace Zelmar.Engine;

/// <summary>A loaded scene: its root nodes in draw order.</summary>
public sealed class Scene
{
    private readonly List<Node> _roots = [];

    internal Scene(Game game, string name, int index)
    {
        Game = game;
        Name = name;
        Index = index;
    }

    public Game Game { get; }
    public string Name { get; }

    /// <summary>Index in the scene list; -1 for the engine's own scenes (kept objects, the overlay).</summary>
    public int Index { get; }

    public IReadOnlyList<Node> Roots => _roots;

    /// <summary>
    /// Whether Tab and the arrow keys move a focus over the buttons while this scene is loaded, and Enter
    /// presses the focused one. A table turns it off: there Enter is the claim.
    /// </summary>
    public bool KeyboardNavigation { get; set; } = true;
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>Adds a root node, drawn after the roots already there.</summary>
    public Node Add(Node root)
    {
        root.Detach();
        _roots.Add(root);
        root.SetScene(this);
        return root;
    }

    /// <summary>Finds a node by a path that starts at a root's name: "seat0/claimButton".</summary>
    public Node? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        var root = _roots.Find(r => r.Name == rootName);
        if (root is null || slash < 0)
            return root;
        return root.Find(path[(slash + 1)..]);
    }

    public IEnumerable<Node> AllNodes() => _roots.ToArray().SelectMany(r => r.SelfAndDescendants());

    internal int RootIndexOf(Node root) => _roots.IndexOf(root);

    internal void MoveRoot(Node root, int index)
    {
        if (!_roots.Remove(root))
            return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), root);
    }

    internal void RemoveRoot(Node root)
    {
        if (_roots.Remove(root))
            root.SetScene(null);
    }

    internal void DestroyAll()
    {
        foreach (var r in _roots.ToArray())
            r.Destroy();
        IsLoaded = false;
    }

    public override string ToString() => Name;
}
