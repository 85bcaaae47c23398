namespace Zelmar.Online.Practice;

/// <summary>What the practice table's controller hands to the seat it is about to make (process-wide).</summary>
public sealed class PracticeHandOver
{
    public int PlayerIds { get; set; }

    public string NameNoPlayer { get; set; } = "";
}
