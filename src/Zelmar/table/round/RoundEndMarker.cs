using Zelmar.Engine;

namespace Zelmar.Table;

/// <summary>The round-end marker: a body tagged "WinGo" that uncovers every seat's cards and books the round.</summary>
public static class RoundEndMarker
{
    public const string NodeName = "winGo";

    public static Node Template()
    {
        var node = new Node(NodeName) { Tag = TableTags.WinGo };
        node.Rect.Size = new(1, 1);
        node.Add(new Body());
        node.Add(new SeatBroadcast());
        return node;
    }
}
