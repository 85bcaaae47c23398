using Zelmar.Engine;

namespace Zelmar.Table;

/// <summary>Finds the one object of a kind that a table scene holds (its result screen, its effects).</summary>
public static class SceneSearch
{
    /// <summary>The first component of type <typeparamref name="T"/> in the scene, in draw order, or null.</summary>
    public static T? First<T>(Scene? scene) where T : class
    {
        if (scene is null)
            return null;
        foreach (var node in scene.AllNodes())
            foreach (var component in node.Components)
                if (component is T found)
                    return found;
        return null;
    }
}
