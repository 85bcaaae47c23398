namespace Zelmar.Protocol;

/// <summary>
/// View ids: each member creates objects under ids of its own range, actor × 1000 + 1 .. actor × 1000 + 999,
/// so ids never clash and the server can tell at once whether an id is the sender's to use.
/// </summary>
public static class ViewIds
{
    public const int PerActor = 1000;

    public static int First(int actor) => actor * PerActor + 1;

    public static int ActorOf(int viewId) => viewId / PerActor;

    public static bool BelongsTo(int viewId, int actor) =>
        actor > 0 && viewId > 0 && ActorOf(viewId) == actor && viewId % PerActor != 0;
}
