namespace Zelmar.Engine;

/// <summary>
/// A screen object: a name (the field name of the controller that owns it), an optional tag, an active
/// flag, a parent and ordered children (sibling order is draw order), a rect and components.
/// </summary>
public sealed class Node
{
    private readonly List<Node> _children = [];
    private readonly List<Component> _components = [];
    private Scene? _scene;

    public Node(string name) => Name = name;

    public string Name { get; set; }
    public string? Tag { get; set; }

    /// <summary>A second name a path may use for this node when no sibling has that name ("local" for the seat of this device).</summary>
    public string? Alias { get; set; }
    public RectTransform Rect { get; } = new();
    public Node? Parent { get; private set; }
    public IReadOnlyList<Node> Children => _children;
    public int ChildCount => _children.Count;
    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf { get; private set; } = true;
    public bool IsDestroyed { get; private set; }

    /// <summary>Active itself and under active parents.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var n = this; n is not null; n = n.Parent)
                if (!n.ActiveSelf)
                    return false;
            return !IsDestroyed;
        }
    }

    /// <summary>The scene this node belongs to (through its root).</summary>
    public Scene? Scene
    {
        get
        {
            var root = this;
            while (root.Parent is not null)
                root = root.Parent;
            return root._scene;
        }
    }

    public Game? Game => Scene?.Game;

    public void SetActive(bool active) => ActiveSelf = active;

    // ---- components ----

    public T Add<T>(T component) where T : Component
    {
        component.Attach(this);
        _components.Add(component);
        return component;
    }

    public T? Get<T>() where T : Component
    {
        foreach (var c in _components)
            if (c is T t)
                return t;
        return null;
    }

    public IEnumerable<T> GetAll<T>() where T : Component => _components.OfType<T>();

    public Image? Image => Get<Image>();
    public Text? Text => Get<Text>();
    public Button? Button => Get<Button>();
    public InputField? Input => Get<InputField>();
    public Body? Body => Get<Body>();

    // ---- tree ----

    /// <summary>Adds a child at the end of the sibling order (drawn last), or at an index.</summary>
    public Node AddChild(Node child, int? index = null)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (ReferenceEquals(child, this) || IsDescendantOf(child))
            throw new InvalidOperationException($"'{child.Name}' cannot become a child of its own descendant '{Name}'");
        child.Detach();
        var at = index is { } i ? Math.Clamp(i, 0, _children.Count) : _children.Count;
        _children.Insert(at, child);
        child.Parent = this;
        return child;
    }

    public int SiblingIndex
    {
        get => Parent?._children.IndexOf(this) ?? _scene?.RootIndexOf(this) ?? 0;
        set
        {
            if (Parent is { } p)
            {
                p._children.Remove(this);
                p._children.Insert(Math.Clamp(value, 0, p._children.Count), this);
            }
            else
            {
                _scene?.MoveRoot(this, value);
            }
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public Node? GetChild(int index) => index >= 0 && index < _children.Count ? _children[index] : null;

    /// <summary>Finds a descendant by a path of names separated by '/', e.g. "seat0/claimButton".</summary>
    public Node? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            node = node._children.Find(c => c.Name == part) ?? node._children.Find(c => c.Alias == part);
            if (node is null)
                return null;
        }
        return node;
    }

    /// <summary>The first descendant with the name, depth first.</summary>
    public Node? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name)
                return c;
            if (c.FindDeep(name) is { } found)
                return found;
        }
        return null;
    }

    /// <summary>The path of this node from its scene: "Scene/root/child".</summary>
    public string Path
    {
        get
        {
            var parts = new List<string>();
            for (var n = this; n is not null; n = n.Parent)
                parts.Add(n.Name);
            parts.Reverse();
            var scene = Scene?.Name;
            return scene is null ? string.Join('/', parts) : scene + "/" + string.Join('/', parts);
        }
    }

    /// <summary>This node and its descendants in draw order.</summary>
    public IEnumerable<Node> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in _children.ToArray())
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }

    public bool IsDescendantOf(Node ancestor)
    {
        for (var n = Parent; n is not null; n = n.Parent)
            if (ReferenceEquals(n, ancestor))
                return true;
        return false;
    }

    /// <summary>Takes this node out of its parent or scene without destroying it.</summary>
    public void Detach()
    {
        if (Parent is { } p)
        {
            p._children.Remove(this);
            Parent = null;
        }
        else
        {
            _scene?.RemoveRoot(this);
        }
    }

    internal void SetScene(Scene? scene) => _scene = scene;

    /// <summary>Destroys this node and its descendants: their timers and routines end, their behaviours hear OnDestroyed.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
            return;
        var game = Game;
        foreach (var n in SelfAndDescendants().Reverse().ToList())
            n.MarkDestroyed(game);
        Detach();
    }

    private void MarkDestroyed(Game? game)
    {
        IsDestroyed = true;
        if (game is not null)
        {
            game.Timers.CancelOwnedBy(this);
            game.Routines.StopOwnedBy(this);
            game.Input.Forget(this);
        }
        foreach (var b in _components.OfType<Behaviour>())
            b.OnDestroyed();
    }

    /// <summary>Keeps this node (made a root if it was not) alive across scene loads.</summary>
    public void KeepAcrossLoads()
    {
        var game = Game ?? throw new InvalidOperationException($"'{Name}' is not in a loaded scene");
        game.Scenes.Keep(this);
    }

    public override string ToString() => Path;
}
