namespace Zelmar.Engine;

/// <summary>A control that runs its click action when tapped while it is active and interactable.</summary>
public sealed class Button : Component
{
    public bool Interactable { get; set; } = true;
    public Action? OnClick { get; set; }

    public Button() { }

    public Button(Action onClick) => OnClick = onClick;
}
