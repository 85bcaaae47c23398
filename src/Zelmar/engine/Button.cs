namespace Zelmar.Engine;

/// <summary>A control that runs its click action when tapped while it is active and interactable.</summary>
public sealed class Button : Component
{
    public bool Interactable { get; set; } = true;
    public Action? OnClick { get; set; }

    /// <summary>
    /// The key that presses this button when no input field has the focus ("1", "enter", "escape"), or
    /// null; names compare without regard to case.
    /// </summary>
    public string? Shortcut { get; set; }

    public Button() { }

    public Button(Action onClick) => OnClick = onClick;
}
