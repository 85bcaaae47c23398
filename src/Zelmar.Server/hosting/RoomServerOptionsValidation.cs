using System.Globalization;
using System.Net;
using System.Reflection;
using Microsoft.Extensions.Options;

namespace Zelmar.Server.Hosting;

/// <summary>
/// What the server's settings must be, checked once at start: every failure names the key (as an operator
/// writes it, "RoomServer:MaxRooms") and the value, so that a start with a bad setting ends with that line
/// instead of a server that runs with something else.
/// </summary>
public sealed class RoomServerOptionsValidation : IValidateOptions<RoomServerOptions>
{
    public ValidateOptionsResult Validate(string? name, RoomServerOptions options)
    {
        var failures = Problems(options).ToList();
        return failures.Count == 0 ? ValidateOptionsResult.Success : ValidateOptionsResult.Fail(failures);
    }

    public static IEnumerable<string> Problems(RoomServerOptions o)
    {
        const string s = RoomServerOptions.Section;
        string Key(string key) => $"{s}:{key}";
        if (o.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Length == 0)
            yield return $"{Key("Urls")}={o.Urls}: give at least one address, e.g. http://127.0.0.1:7710";
        foreach (var problem in Addresses(Key("Urls"), o.Urls, o).Concat(Addresses(Key("ManagementUrls"), o.ManagementUrls, o)))
            yield return problem;
        if (o.CertificatePath.Length > 0 && !File.Exists(o.CertificatePath))
            yield return $"{Key("CertificatePath")}={o.CertificatePath}: no such file";
        if (o.CertificateKeyPath.Length > 0 && !File.Exists(o.CertificateKeyPath))
            yield return $"{Key("CertificateKeyPath")}={o.CertificateKeyPath}: no such file";
        if (o.MaxRooms < 1)
            yield return $"{Key("MaxRooms")}={o.MaxRooms}: must be 1 or more";
        if (o.MaxConnections < 1)
            yield return $"{Key("MaxConnections")}={o.MaxConnections}: must be 1 or more";
        if (o.MaxConnectionsPerAddress < 1)
            yield return $"{Key("MaxConnectionsPerAddress")}={o.MaxConnectionsPerAddress}: must be 1 or more";
        if (o.LobbyAnnounceMs is < 20 or > 60_000)
            yield return $"{Key("LobbyAnnounceMs")}={o.LobbyAnnounceMs}: must be from 20 to 60000";
        if (!(o.HandshakeSeconds is >= 0.5 and <= 120))
            yield return $"{Key("HandshakeSeconds")}={Text(o.HandshakeSeconds)}: must be from 0.5 to 120";
        if (!(o.DrainSeconds is >= 0 and <= 86_400))
            yield return $"{Key("DrainSeconds")}={Text(o.DrainSeconds)}: must be from 0 to 86400";
        if (ProxiesProblem(o.KnownProxies) is { } proxies)
            yield return $"{Key("KnownProxies")}={o.KnownProxies}: {proxies}";
        if (o.Region.Length == 0)
            yield return $"{Key("Region")}=: give the region a name";
        // Every number of the nested limits is a count, a rate or a time: none may be negative.
        foreach (var (section, limits) in new (string, object)[] { ("Connection", o.Connection), ("Room", o.Room), ("Leaderboard", o.Leaderboard) })
            foreach (var property in limits.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
                // ... but a seed, which is any whole number.
                if (property.Name != nameof(Rooms.RoomLimits.DealSeed) && property.GetValue(limits) is { } value && IsNegative(value))
                    yield return $"{Key(section)}:{property.Name}={Text(value)}: must not be negative";
    }

    private static IEnumerable<string> Addresses(string key, string urls, RoomServerOptions o)
    {
        foreach (var url in urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https") || uri.AbsolutePath != "/")
                yield return $"{key}={url}: an address is http://HOST:PORT or https://HOST:PORT";
            else if (!(uri.Host is "localhost" or "*" or "+" or "0.0.0.0" || IPAddress.TryParse(uri.Host.Trim('[', ']'), out _)))
                yield return $"{key}={url}: the host is an IP address, 'localhost' or '0.0.0.0', not '{uri.Host}'";
            else if (uri.Scheme == "https" && o.CertificatePath.Length == 0)
                yield return $"{key}={url}: an https:// address needs a certificate ({RoomServerOptions.Section}:CertificatePath)";
        }
    }

    private static string? ProxiesProblem(string setting)
    {
        try
        {
            _ = new Connections.KnownProxies(setting);
            return null;
        }
        catch (ArgumentException e)
        {
            return e.Message[(e.Message.IndexOf(": ", StringComparison.Ordinal) + 2)..];
        }
    }

    private static bool IsNegative(object value) => value switch
    {
        int i => i < 0,
        long l => l < 0,
        double d => d < 0 || double.IsNaN(d),
        TimeSpan t => t < TimeSpan.Zero,
        _ => false,
    };

    private static string Text(object value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
}
