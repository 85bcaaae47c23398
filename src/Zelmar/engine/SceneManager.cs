namespace Zelmar.Engine;

public enum LoadMode
{
    /// <summary>Every loaded scene goes; kept objects stay.</summary>
    Single,
    /// <summary>The new scene is loaded on top; the current scenes stay underneath.</summary>
    Additive,
}

/// <summary>
/// The loaded scenes. A load is requested at any time and takes effect at the start of the next frame,
/// so a frame never runs half in one scene and half in another. The kept scene holds the objects kept
/// across loads; the overlay scene (notices, panels of the platform layers) is drawn above everything.
/// </summary>
public sealed class SceneManager
{
    public const string KeptSceneName = "Kept";
    public const string OverlaySceneName = "Overlay";

    private readonly Game _game;
    private readonly List<Scene> _loaded = [];
    private readonly List<(int Index, LoadMode Mode)> _requests = [];

    internal SceneManager(Game game, SceneList list)
    {
        _game = game;
        List = list;
        Kept = new Scene(game, KeptSceneName, -1);
        Overlay = new Scene(game, OverlaySceneName, -1);
    }

    public SceneList List { get; }
    public Scene Kept { get; }
    public Scene Overlay { get; }

    /// <summary>The scenes loaded from the list, bottom first.</summary>
    public IReadOnlyList<Scene> Loaded => _loaded;

    /// <summary>The scene loaded last (the top one).</summary>
    public Scene? Active => _loaded.Count > 0 ? _loaded[^1] : null;

    /// <summary>Every scene in draw order: the loaded ones, the kept objects, the overlay.</summary>
    public IReadOnlyList<Scene> InDrawOrder()
    {
        var scenes = new Scene[_loaded.Count + 2];
        _loaded.CopyTo(scenes);
        scenes[^2] = Kept;
        scenes[^1] = Overlay;
        return scenes;
    }

    public bool HasPendingLoad => _requests.Count > 0;

    public void Load(string name, LoadMode mode = LoadMode.Single)
    {
        var index = List.IndexOf(name);
        if (index < 0)
            throw new ArgumentException($"no scene called '{name}'; the scenes are: {string.Join(", ", List.Names)}");
        _requests.Add((index, mode));
    }

    public void Load(int index, LoadMode mode = LoadMode.Single)
    {
        if (index < 0 || index >= List.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"no scene at index {index}; the list has {List.Count}");
        _requests.Add((index, mode));
    }

    /// <summary>Finds a scene among the loaded ones (and the kept and overlay scenes) by name, ignoring case.</summary>
    public Scene? Find(string name) =>
        InDrawOrder().LastOrDefault(s => string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>Finds a node by "Scene/root/child".</summary>
    public Node? FindNode(string path)
    {
        var slash = path.IndexOf('/');
        if (slash < 0)
            return null;
        return Find(path[..slash])?.Find(path[(slash + 1)..]);
    }

    /// <summary>The first active node with the tag, in draw order.</summary>
    public Node? FindWithTag(string tag) => FindAllWithTag(tag).FirstOrDefault();

    public IEnumerable<Node> FindAllWithTag(string tag) =>
        InDrawOrder().SelectMany(s => s.AllNodes()).Where(n => n.Tag == tag && n.ActiveInHierarchy);

    internal void Keep(Node node)
    {
        if (ReferenceEquals(node.Scene, Kept))
            return;
        Kept.Add(node);
    }

    /// <summary>Applies the loads requested since the last frame, in the order they were asked for.</summary>
    internal void ApplyRequests()
    {
        while (_requests.Count > 0)
        {
            var (index, mode) = _requests[0];
            _requests.RemoveAt(0);
            if (mode == LoadMode.Single)
            {
                foreach (var s in _loaded.ToArray())
                    s.DestroyAll();
                _loaded.Clear();
            }
            var scene = new Scene(_game, List.NameAt(index), index);
            _loaded.Add(scene);
            List.BuilderAt(index)(scene);
            _game.Log.Write($"scene loaded: {scene.Name} ({mode})");
        }
    }
}
