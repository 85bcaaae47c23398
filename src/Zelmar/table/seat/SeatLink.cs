namespace Zelmar.Table;

/// <summary>
/// How one of a seat's operations reaches every copy of the seat. A table on one device holds the only
/// copies, and the operation simply runs; the online table passes it on by name to every device, where it
/// runs on that device's copy of the seat (at once here when <paramref name="runsHereAtOnce"/>, otherwise
/// when it comes back).
/// </summary>
public interface SeatLink
{
    void Everywhere(string operation, bool runsHereAtOnce, params object[] args);
}
