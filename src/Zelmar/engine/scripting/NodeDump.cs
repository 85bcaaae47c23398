using System.Globalization;
using System.Text;

namespace Zelmar.Engine.Scripting;

/// <summary>The node tree as text, one node a line, for scripts and for a failure's explanation.</summary>
public static class NodeDump
{
    public static IEnumerable<string> Lines(Game game, string? path)
    {
        // A bare scene name dumps that scene, as no path dumps them all.
        var onlyScene = path is not null && !path.Contains('/') ? game.Scenes.Find(path) : null;
        if (path is null || onlyScene is not null)
        {
            foreach (var scene in game.Scenes.InDrawOrder().Where(s => onlyScene is null || ReferenceEquals(s, onlyScene)))
            {
                yield return $"[{scene.Name}]";
                foreach (var root in scene.Roots)
                    foreach (var line in Tree(root, 1))
                        yield return line;
            }
            yield break;
        }
        var node = game.Scenes.FindNode(path);
        if (node is null)
        {
            yield return Missing(game, path);
            yield break;
        }
        foreach (var line in Tree(node, 0))
            yield return line;
    }

    private static IEnumerable<string> Tree(Node node, int depth)
    {
        yield return new string(' ', depth * 2) + Describe(node);
        foreach (var child in node.Children)
            foreach (var line in Tree(child, depth + 1))
                yield return line;
    }

    public static string Describe(Node node)
    {
        var sb = new StringBuilder(node.Name);
        if (node.Tag is not null)
            sb.Append(" #").Append(node.Tag);
        if (!node.ActiveSelf)
            sb.Append(" (inactive)");
        if (node.Image is { } image)
        {
            sb.Append(" image=").Append(image.ShownPicture ?? "colour");
            if (image.FillAmount < 1f)
                sb.Append(" fill=").Append(image.FillAmount.ToString("0.###", CultureInfo.InvariantCulture));
        }
        if (node.Text is { } text)
            sb.Append(" text=\"").Append(text.Content.Replace("\n", "\\n")).Append('"');
        if (node.Button is { } button)
            sb.Append(button.Interactable ? " button" : " button(off)");
        if (node.Input is { } input)
            sb.Append(" input=\"").Append(input.Text).Append('"');
        foreach (var b in node.GetAll<Behaviour>())
            sb.Append(" <").Append(b.GetType().Name).Append('>');
        return sb.ToString();
    }

    /// <summary>Explains a path that leads nowhere: how far it reached and what was there.</summary>
    public static string Missing(Game game, string path)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        var scene = parts.Length > 0 ? game.Scenes.Find(parts[0]) : null;
        if (scene is null)
            return $"node {path} not found: no scene '{(parts.Length > 0 ? parts[0] : "")}' is loaded (loaded: {string.Join(", ", game.Scenes.InDrawOrder().Select(s => s.Name))})";
        IReadOnlyList<Node> level = scene.Roots;
        var reached = scene.Name;
        foreach (var part in parts.Skip(1))
        {
            var next = level.FirstOrDefault(n => n.Name == part);
            if (next is null)
                return $"node {path} not found: {reached} has no '{part}' (it has: {string.Join(", ", level.Select(n => n.Name).DefaultIfEmpty("nothing"))})";
            reached += "/" + part;
            level = next.Children;
        }
        return $"node {path} not found";
    }
}
