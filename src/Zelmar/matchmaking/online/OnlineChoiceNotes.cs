using Zelmar.Engine;

namespace Zelmar.Matchmaking.Online;

/// <summary>
/// The notes of the room choices: the stake they play for (the stake selector's, which a friends code
/// can change), and, while the lobby lists no room, a line that says so instead of an empty list.
/// </summary>
public sealed class OnlineChoiceNotes : Behaviour
{
    public HostGame Host = null!;
    public Text StakeNote = null!;
    /// <summary>The note's text with {0} for the stake.</summary>
    public string StakeFormat = "{0}";
    public RoomListingsMenu RoomList = null!;
    public Node EmptyNote = null!;

    protected internal override void Tick(float deltaTime)
    {
        StakeNote.Content = string.Format(System.Globalization.CultureInfo.InvariantCulture, StakeFormat, Host.vtrn is null ? "" : Host.CurrentStake.amountText);
        EmptyNote.SetActive(!RoomList._content.Children.Any(c => c.ActiveSelf && !c.IsDestroyed));
    }
}
