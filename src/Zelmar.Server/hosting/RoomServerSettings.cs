using System.Reflection;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Options;

namespace Zelmar.Server.Hosting;

/// <summary>A setting the server cannot start with: the message names the key and the value.</summary>
public sealed class SettingsProblem(string message) : Exception(message);

/// <summary>
/// Reads the "RoomServer" section (appsettings.json, the environment, the command line) into the options,
/// the way the options pattern binds them, and checks them before anything listens: a value that does not
/// convert, or one <see cref="RoomServerOptionsValidation"/> refuses, is a <see cref="SettingsProblem"/>.
/// Keys the server does not know are returned to be warned about.
/// </summary>
public static partial class RoomServerSettings
{
    public static (RoomServerOptions Options, IReadOnlyList<string> Unknown) Read(IConfiguration configuration)
    {
        var section = configuration.GetSection(RoomServerOptions.Section);
        var options = new RoomServerOptions();
        try
        {
            section.Bind(options);
        }
        catch (InvalidOperationException e) when (FailedKey().Match(e.Message) is { Success: true } failed)
        {
            var key = failed.Groups[1].Value;
            throw new SettingsProblem($"{key}={configuration[key]}: not a value of this setting's kind ({Kind(e)})");
        }
        var result = new RoomServerOptionsValidation().Validate(Options.DefaultName, options);
        if (result.Failed)
            throw new SettingsProblem(string.Join("; ", result.Failures));
        if (options.CertificatePath.Length > 0)
        {
            try
            {
                RoomServerApp.Certificate(options).Dispose();
            }
            catch (Exception e) when (e is System.Security.Cryptography.CryptographicException or IOException or UnauthorizedAccessException or ArgumentException)
            {
                throw new SettingsProblem($"{RoomServerOptions.Section}:CertificatePath={options.CertificatePath}: the certificate cannot be used ({e.Message})");
            }
        }
        return (options, Unknown(section, typeof(RoomServerOptions)).ToList());
    }

    /// <summary>The keys under <paramref name="section"/> that no property of <paramref name="type"/> takes.</summary>
    private static IEnumerable<string> Unknown(IConfigurationSection section, Type type)
    {
        var properties = type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.CanWrite)
            .ToDictionary(p => p.Name, StringComparer.OrdinalIgnoreCase);
        foreach (var child in section.GetChildren())
        {
            if (!properties.TryGetValue(child.Key, out var property))
                yield return child.Path;
            else if (property.PropertyType.IsClass && property.PropertyType != typeof(string))
                foreach (var inner in Unknown(child, property.PropertyType))
                    yield return inner;
        }
    }

    private static string Kind(InvalidOperationException e) =>
        TargetType().Match(e.Message) is { Success: true } m ? Unwrapped(m.Groups[1].Value).Replace("System.", "") switch
        {
            "Int32" or "Int64" => "a whole number",
            "Double" => "a number",
            "Boolean" => "true or false",
            "TimeSpan" => "a time such as 00:00:05",
            var other => other,
        } : "unreadable";

    /// <summary>An optional setting's type ("System.Nullable`1[System.Int32]") as the type it holds.</summary>
    private static string Unwrapped(string type) =>
        NullableOf().Match(type) is { Success: true } inner ? inner.Groups[1].Value : type;

    [GeneratedRegex(@"^System\.Nullable`1\[\[?([^,\]]+)")]
    private static partial Regex NullableOf();

    [GeneratedRegex("at '([^']+)'")]
    private static partial Regex FailedKey();

    [GeneratedRegex("to type '([^']+)'")]
    private static partial Regex TargetType();
}
