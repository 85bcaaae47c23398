using Zelmar.Protocol;

namespace Zelmar.Server.Tests.Knowledge;

/// <summary>Reads the room's `HandsShown`: the twenty slots, seat by seat, and whether it answers a detection card.</summary>
internal static class RoomReveal
{
    public const string MessageName = nameof(HandsShown);

    public static bool TryRead(ServerMessage message, out int[] slots, out bool forDetection)
    {
        (slots, forDetection) = message is HandsShown shown ? (shown.Slots, shown.ForDetection) : ([], false);
        return message is HandsShown;
    }
}
