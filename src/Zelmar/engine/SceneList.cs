namespace Zelmar.Engine;

/// <summary>Builds a scene's node tree: its layout, pictures and texts.</summary>
public delegate void SceneBuilder(Scene scene);

/// <summary>
/// The game's scenes in a fixed order, each with its builder. Names compare without regard to case,
/// so "Offline" and "offline" are one scene.
/// </summary>
public sealed class SceneList
{
    private readonly List<(string Name, SceneBuilder Build)> _scenes = [];

    public int Count => _scenes.Count;

    /// <summary>Adds a scene at the next index and returns that index.</summary>
    public int Add(string name, SceneBuilder build)
    {
        if (IndexOf(name) >= 0)
            throw new ArgumentException($"a scene called '{name}' is already in the list");
        _scenes.Add((name, build));
        return _scenes.Count - 1;
    }

    /// <summary>The index of the scene, or -1.</summary>
    public int IndexOf(string name) =>
        _scenes.FindIndex(s => string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase));

    public string NameAt(int index) => _scenes[index].Name;

    internal SceneBuilder BuilderAt(int index) => _scenes[index].Build;

    public IEnumerable<string> Names => _scenes.Select(s => s.Name);
}
