using Zelmar.Protocol;

namespace Zelmar.Server.Tests.Knowledge;

/// <summary>
/// Reads the room's `HandsShown` (the twenty slots, seat by seat, and whether it answers a detection card).
/// Read by its shape, so that the checker also reads recordings made against a server without it.
/// </summary>
internal static class RoomReveal
{
    public const string MessageName = "HandsShown";

    public static bool TryRead(ServerMessage message, out int[] slots, out bool forDetection)
    {
        slots = [];
        forDetection = false;
        var type = message.GetType();
        if (type.Name != MessageName || type.GetProperty("Slots")?.GetValue(message) is not int[] values
            || type.GetProperty("ForDetection")?.GetValue(message) is not bool detection)
            return false;
        slots = values;
        forDetection = detection;
        return true;
    }
}
