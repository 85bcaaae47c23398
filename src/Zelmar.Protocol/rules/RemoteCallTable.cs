namespace Zelmar.Protocol;

/// <summary>
/// Every remote call of the online table that travels, as data: the server refuses any other name, any
/// other target and any other argument kinds, and checks the sender against the row.
///
/// Who may send what follows from who sends each call at the table:
///  - calls the driving device of a seat makes for that seat (picture and name, turn ring, card backs,
///    seat messages, the loading overlay, auto-play and the pass, the claim, magic-card animations, chat
///    and emoji bubbles) come from the seat's controller only;
///  - calls every device makes for every seat copy (turn ring request, taking the hand, the received
///    card and its four-alike test, hiding magic-card animations, the profile panel, the result rows)
///    come from any member. The claimer sends its first "GetPlayersMiniData" just before its
///    "RpcShareHand", so it cannot wait for the claim;
///  - "CmdDisHiders" comes from the claimer's device for each of its copies, so only from a member
///    whose controller-sent "RpcShareHand" came first.
/// "CmdWinGo" and "ShowWinPage" run on the device itself and never travel: they are not in the table.
/// </summary>
public static class RemoteCallTable
{
    private static readonly WireKind[] None = [];
    private static readonly WireKind[] Int = [WireKind.Int];
    private static readonly WireKind[] Float = [WireKind.Float];
    private static readonly WireKind[] Bool = [WireKind.Bool];

    /// <summary>The call that makes its sender the claimer of the round.</summary>
    public const string ClaimCall = "RpcShareHand";

    public static IReadOnlyList<RemoteCallSpec> All { get; } =
    [
        // Seat controller (MainPlayers)
        new("CmdActivePicIdAndName", CallTarget.AllBuffered, [WireKind.Int, WireKind.String], SenderRule.Controller),
        new("UpdateTurnImg", CallTarget.AllViaServer, None, SenderRule.AnyMember),
        new("RpcSendTurnImgFa", CallTarget.AllBuffered, Float, SenderRule.Controller),
        new("YourCards", CallTarget.AllBuffered, None, SenderRule.Controller),
        new("ShowMessage1", CallTarget.AllBuffered, None, SenderRule.Controller),
        new("ShowMessage2", CallTarget.AllBuffered, None, SenderRule.Controller),
        new("ShowMessage3", CallTarget.AllBuffered, None, SenderRule.Controller),
        new("TimeShow", CallTarget.AllViaServer, None, SenderRule.Controller),
        new("GettingFourCardsId", CallTarget.AllViaServer, None, SenderRule.AnyMember),
        new("CardClick", CallTarget.AllBuffered, None, SenderRule.Controller),
        new("DoCardClick", CallTarget.AllBuffered, Int, SenderRule.Controller),
        new("CmdActivation", CallTarget.AllBuffered, [WireKind.Int, WireKind.Int], SenderRule.Controller),
        new("CmdActiveRecievedCard", CallTarget.AllBuffered, Int, SenderRule.AnyMember),
        new("RpcUpdateRecivedCard", CallTarget.AllBuffered, Int, SenderRule.AnyMember),
        new("CheckIfPlayerWins", CallTarget.AllBuffered, Int, SenderRule.AnyMember),
        new(ClaimCall, CallTarget.AllBuffered, Bool, SenderRule.Owner),
        new("CmdDisHiders", CallTarget.AllViaServer, Bool, SenderRule.Claimer),
        new("ATMagicCard1", CallTarget.AllViaServer, None, SenderRule.Controller),
        new("AMagicCard1", CallTarget.AllViaServer, None, SenderRule.AnyMember),
        new("ATMagicCard2", CallTarget.AllViaServer, None, SenderRule.Controller),
        new("AMagicCard2", CallTarget.AllViaServer, None, SenderRule.AnyMember),
        new("ProfilePage", CallTarget.AllViaServer, None, SenderRule.AnyMember),
        // Result screen (AfterPlayData)
        new("GetPlayersMiniData", CallTarget.AllViaServer, None, SenderRule.AnyMember),
        // Chat and emoji managers of the seat
        new("ChatClick", CallTarget.AllBuffered, Int, SenderRule.Controller),
        new("CmdHideChatToServer", CallTarget.AllViaServer, Bool, SenderRule.Controller),
        new("EmojiClick", CallTarget.AllBuffered, Int, SenderRule.Controller),
        new("CmdHideEmojiToServer", CallTarget.AllViaServer, Bool, SenderRule.Controller),
    ];

    private static readonly Dictionary<string, RemoteCallSpec> ByName = All.ToDictionary(c => c.Name, StringComparer.Ordinal);

    private static readonly (byte[] Utf8, string Name)[] Names = All.Select(c => (System.Text.Encoding.UTF8.GetBytes(c.Name), c.Name)).ToArray();

    /// <summary>
    /// The table's own string for a call name read as UTF-8, or null for a name that does not travel: a
    /// server reads tens of thousands of calls a second, and each of them needs no string of its own.
    /// </summary>
    public static string? NameOf(ReadOnlySpan<byte> utf8)
    {
        foreach (var (bytes, name) in Names)
            if (utf8.SequenceEqual(bytes))
                return name;
        return null;
    }

    /// <summary>The row of a call name (exact, case-sensitive), or null for a name that does not travel.</summary>
    public static RemoteCallSpec? Find(string name) => ByName.GetValueOrDefault(name);
}
