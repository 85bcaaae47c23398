using Zelmar.Protocol;

namespace Zelmar.Server.Rooms;

/// <summary>A networked object of a room. It stays when its owner leaves (no clean-up on leave).</summary>
internal sealed record NetObject(int ViewId, int Owner, NetworkTemplate Template);
