using Zelmar.Economy.Stake;
using Zelmar.Engine;
using Zelmar.Localization;

namespace Zelmar.Matchmaking.Lobby;

/// <summary>
/// What the lobby hands to its online side (public play, play with friends, the room and player lists)
/// when the scene is built. The online side builds its controls under <see cref="Panel"/>, which is hidden
/// until the real online choices are chosen (so nothing of it starts, and nothing connects, before then),
/// points the entry page's four choice fields (<c>TeamFriend</c>, <c>JoinToOnline</c>, <c>Create</c>,
/// <c>Join</c>) at its own objects, gives the stake selector its room buttons, and may listen to
/// <see cref="Offline.OnlineChosen"/>.
/// </summary>
/// <param name="Scene">The lobby scene being built.</param>
/// <param name="Panel">The online panel: a full-screen page over the lobby, shown when the real online choices open.</param>
/// <param name="Stake">The stake selector of this lobby.</param>
/// <param name="EntryPage">The entry page.</param>
/// <param name="DataHolder">The object that carries the lobby's data holder (and the stake selector).</param>
/// <param name="Texts">The texts of the lobby, in the stored language.</param>
public sealed record LobbyOnlineParts(
    Scene Scene,
    Node Panel,
    Veteran Stake,
    Offline EntryPage,
    Node DataHolder,
    Localizer Texts);

/// <summary>Fills the online side of a lobby being built.</summary>
public delegate void LobbyOnlineBuilder(LobbyOnlineParts parts);
