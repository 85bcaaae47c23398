using System.CommandLine.Parsing;
using System.Globalization;

namespace Zelmar.Desktop.Cli;

/// <summary>
/// The checks of the options' values. Each refuses a bad value with one sentence that names the option,
/// so that the run stops with that line and exit code 2 instead of an exception.
/// </summary>
public static class OptionValues
{
    /// <summary>A whole number from <paramref name="least"/> up to the largest int.</summary>
    public static Func<ArgumentResult, int?> WholeNumber(string option, int least, string? what = null) => result =>
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value >= least)
            return value;
        result.AddError(least == 1
            ? $"{option} must be {what ?? "a positive whole number"} from 1 to {int.MaxValue}, not '{text}'"
            : $"{option} must be a whole number from {least} to {int.MaxValue}, not '{text}'");
        return null;
    };

    /// <summary>A number of seconds above 0.</summary>
    public static Func<ArgumentResult, double?> PositiveSeconds(string option) => result =>
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        if (double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var value) && value > 0 && double.IsFinite(value))
            return value;
        result.AddError($"{option} must be a positive number of seconds, not '{text}'");
        return null;
    };

    /// <summary>Any text but an empty one.</summary>
    public static Action<OptionResult> NotEmpty(string option, string what) => result =>
    {
        if (result.Tokens.Count == 1 && string.IsNullOrWhiteSpace(result.Tokens[0].Value))
            result.AddError($"{option} must be {what}, not an empty text");
    };
}
