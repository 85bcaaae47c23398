using Zelmar.Engine;

namespace Zelmar.Table;

/// <summary>
/// The objects of a table scene that its seats share: the pot label, the waiting overlay, the help page and
/// its button, the profile panel, the challenge countdown and its end notice, and the result screen. The seat
/// template is wired to them as a seat object is wired in the scene data.
/// </summary>
public sealed class TableHud
{
    public required Text PotLabel { get; init; }
    public required Node LoadingConnected { get; init; }
    public required Node ShowHelpBtn { get; init; }
    public required Node HelpBtn { get; init; }
    public required ProfilePanel Profile { get; init; }
    public required Text TimerTxt { get; init; }
    public required Node FinishChallange { get; init; }
    public required ResultScreen Result { get; init; }
}
