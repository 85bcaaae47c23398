using Zelmar.Engine;

namespace Zelmar.Table;

/// <summary>A button that looks unusable while it is: its colour fades when it is not interactable.</summary>
public sealed class DimWhenDisabled : Behaviour
{
    public Rgba Usable;
    public Rgba Unusable = Rgba.Hex("#8A8F98");

    protected internal override void Start() => Usable = Node.Image?.Color ?? Rgba.White;

    protected internal override void Tick(float deltaTime)
    {
        if (Node.Image is { } image && Node.Button is { } button)
            image.Color = button.Interactable ? Usable : Unusable;
    }
}
