using System.Numerics;
using Zelmar.Engine;

namespace Zelmar.UI;

/// <summary>A short notice at the top of the screen, above every scene, gone after a few seconds.</summary>
public static class Notices
{
    public const string NodeName = "notice";

    public static Node Show(Game game, string text, float seconds = 6f)
    {
        var panel = Widgets.Panel(NodeName, new Vector2(0, 40), new Vector2(1100, 64), Rgba.Hex("#000000CC"), 14);
        panel.Rect.Anchor = new Vector2(0.5f, 0f);
        panel.Rect.Pivot = new Vector2(0.5f, 0f);
        panel.AddChild(Widgets.Label("text", text, Vector2.Zero, new Vector2(1060, 60), 24));
        panel.Add(new SelfDestruct(seconds));
        // Later notices stack below the ones still shown.
        var shown = game.Scenes.Overlay.Roots.Count(r => r.Name == NodeName);
        panel.Rect.Position += new Vector2(0, shown * 72);
        return game.Scenes.Overlay.Add(panel);
    }

    private sealed class SelfDestruct(float seconds) : Behaviour
    {
        protected internal override void Start() => Invoke(nameof(Hide), seconds);

        private void Hide() => Node.Destroy();
    }
}
