using System.Numerics;
using Zelmar.Engine;

namespace Zelmar.Online.Practice;

/// <summary>A guiding arrow that bobs up and down over what it points at, so the eye finds it.</summary>
public sealed class GuideArrow : Behaviour
{
    /// <summary>How far it moves, in points, and how many times a second.</summary>
    public const float Reach = 12f, Rate = 1.6f;

    private Vector2 _rest;

    protected internal override void Start() => _rest = Node.Rect.Position;

    protected internal override void Tick(float deltaTime) =>
        Node.Rect.Position = _rest + new Vector2(0, Reach * MathF.Sin((float)Game.Time * Rate * 2 * MathF.PI));
}
