namespace Zelmar.Engine.Scripting;

/// <summary>One step of a script: its verb, its arguments, and where it stands in the file.</summary>
public sealed record ScriptStep(int Line, string Verb, IReadOnlyList<string> Args, string Source)
{
    public string Arg(int i) => i < Args.Count ? Args[i] : "";

    public override string ToString() => $"line {Line}: {Source}";
}

public sealed class ScriptFormatException(string message) : Exception(message);
