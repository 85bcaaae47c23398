using Zelmar.Table;

namespace Zelmar.Online.Practice;

/// <summary>
/// The practice round's fixed deal, the deck template's sixteen card ids (seat 0's four, then seat 1's,
/// seat 2's and seat 3's, slots A..D).
///
/// Why it leads the player to four alike: every seat passes slot C and the card it receives lands in its
/// first empty slot, so the player's slots A, B and D never change, and each scripted seat, after its first
/// arrival (which lands in its empty slot E), hands on exactly the card it received. The only new card that
/// can ever reach the player is seat 3's dealt slot C, which arrives after the first round of passes. So the
/// player holds id 0 in A, B and D and passes id 1 from C; seat 3's slot C is the fourth 0. The scripted
/// seats never hold more than three alike, so none of them finds four alike on any arrival. A player who
/// passes another slot first gives one of the three 0s away and cannot reach four alike any more.
/// </summary>
public static class PracticeDeal
{
    /// <summary>The slot the practice guides the player to pass, and every scripted seat passes.</summary>
    public const int GuidedSlot = 2;

    public static IReadOnlyList<int> SixteenIds { get; } =
    [
        0, 0, 1, 0, // the player: three alike, and the card to pass in C
        2, 3, 2, 3,
        1, 3, 3, 2,
        1, 2, 0, 1, // seat 3: the player's fourth card in C
    ];

    /// <summary>The deal data of the practice table: the fixed ids and the game's card pictures.</summary>
    public static DeckData Data { get; } = new(SixteenIds, DeckData.Standard.CardPictures);
}
