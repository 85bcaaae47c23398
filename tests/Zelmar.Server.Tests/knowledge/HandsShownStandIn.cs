using Zelmar.Protocol;

namespace Zelmar.Server.Tests.Knowledge.StandIn;

/// <summary>The room's `HandsShown` of the hidden-hands wire, for hand-made recordings until the protocol carries it.</summary>
public sealed record HandsShown(int[] Slots, bool ForDetection) : ServerMessage;
