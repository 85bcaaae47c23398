namespace Zelmar.Protocol;

/// <summary>One row of the table of remote calls: the name as it travels, its target, its argument kinds in order, and who may send it.</summary>
public sealed record RemoteCallSpec(string Name, CallTarget Target, IReadOnlyList<WireKind> Arguments, SenderRule Sender)
{
    /// <summary>True when the values are exactly of the row's kinds, in order.</summary>
    public bool Accepts(ReadOnlySpan<WireValue> args)
    {
        if (args.Length != Arguments.Count)
            return false;
        for (var i = 0; i < args.Length; i++)
            if (args[i].Kind != Arguments[i])
                return false;
        return true;
    }

    public string Signature => Name + "(" + string.Join(", ", Arguments.Select(a => a.ToString().ToLowerInvariant())) + ")";
}
