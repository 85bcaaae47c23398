using System.Numerics;
using Zelmar.Desktop.Window;
using Zelmar.Engine;

namespace Zelmar.Desktop.Tests.Window;

/// <summary>The renderer builds world matrices on the way down the tree; they must be the engine's.</summary>
public sealed class WorldMatrixTests
{
    [Fact]
    public void Matrices_built_down_the_tree_match_the_engines()
    {
        var screen = Game.DefaultScreenSize;
        var root = new Node("root");
        root.Rect.Size = new Vector2(900, 500);
        root.Rect.Pivot = new Vector2(0.2f, 0.7f);
        root.Rect.Position = new Vector2(30, -12);
        root.Rect.Rotation = 12;
        var seat = root.AddChild(new Node("seat"));
        seat.Rect.Anchor = new Vector2(1, 0);
        seat.Rect.Size = new Vector2(300, 120);
        seat.Rect.Rotation = -90;
        seat.Rect.Scale = 0.8f;
        var card = seat.AddChild(new Node("card"));
        card.Rect.Anchor = new Vector2(0.25f, 1);
        card.Rect.Pivot = new Vector2(0, 0);
        card.Rect.Position = new Vector2(7, 9);
        card.Rect.Rotation = 20;
        card.Rect.Scale = 1.5f;

        var world = NodeRenderer.LocalMatrix(root.Rect, screen, Vector2.Zero);
        world = NodeRenderer.LocalMatrix(seat.Rect, root.Rect.Size, root.Rect.Pivot) * world;
        world = NodeRenderer.LocalMatrix(card.Rect, seat.Rect.Size, seat.Rect.Pivot) * world;

        var expected = Geometry.WorldMatrix(card, screen);
        foreach (var corner in new[] { Vector2.Zero, new Vector2(10, 0), new Vector2(0, 10), new Vector2(-33, 44) })
        {
            var a = Vector2.Transform(corner, world);
            var b = Vector2.Transform(corner, expected);
            Assert.Equal(b.X, a.X, 3);
            Assert.Equal(b.Y, a.Y, 3);
        }
    }
}
