namespace Zelmar.Table;

/// <summary>
/// The operations marked remote-callable that never travel: each device runs them for itself, so the
/// room's call table leaves them out. Every other remote-callable operation of the game is a row of that
/// table, with the same name and argument kinds.
/// </summary>
public static class LocalOnlyCalls
{
    public static IReadOnlySet<string> Names { get; } = new HashSet<string>(StringComparer.Ordinal)
    {
        // The claimer's device spawns the round-end marker itself; the other devices see the hand shared.
        nameof(SeatController.CmdWinGo),
        // Each device opens its own result screen four seconds after the marker's contact.
        nameof(SeatController.ShowWinPage),
        // The pass carrier is spawned on each device with the card of the pass it carries.
        nameof(Messenger.RpcUpdateSended),
    };
}
