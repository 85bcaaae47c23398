using System.Text.Json;
using Microsoft.Extensions.Options;

namespace Zelmar.Server.Hosting;

/// <summary>
/// The standalone program's start and stop: settings that cannot be used end the start with one line
/// naming the key and the value and exit code 2; a SIGTERM drains and ends with 0; an exception nothing
/// caught is logged before the process ends.
/// </summary>
public static class StandaloneServer
{
    public const int BadSettings = 2;

    public static async Task<int> RunAsync(string[] args)
    {
        ILoggerFactory? logs = null;
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            var text = $"an unhandled exception ends the server: {e.ExceptionObject}";
            if (logs?.CreateLogger("Zelmar.Server") is { } log)
            {
                log.LogCritical("{Problem}", text);
                // The console logger writes from a queue of its own: disposing it writes what is queued.
                logs.Dispose();
            }
            else
                Console.Error.WriteLine("zelmar room server: " + text);
        };
        WebApplicationBuilder builder;
        try
        {
            builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or FormatException)
        {
            // A settings file that cannot be read (malformed, unreadable): its name and what is wrong.
            return Refuse(null, $"the settings cannot be read: {e.Message}{(e.InnerException is { } inner ? " " + inner.Message : "")}");
        }
        RoomServerOptions options;
        IReadOnlyList<string> unknown;
        try
        {
            (options, unknown) = RoomServerSettings.Read(builder.Configuration);
        }
        catch (SettingsProblem problem)
        {
            return Refuse(builder.Configuration, problem.Message);
        }
        // The options pattern's own check at start, over the same section, for whatever reads IOptions later.
        builder.Services.AddSingleton<IValidateOptions<RoomServerOptions>, RoomServerOptionsValidation>();
        builder.Services.AddOptions<RoomServerOptions>().Bind(builder.Configuration.GetSection(RoomServerOptions.Section)).ValidateOnStart();
        // A start that fails is said in one line below, not as the host's error with its stack trace.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.None);
        var app = RoomServerApp.Build(builder, options);
        logs = app.Services.GetRequiredService<ILoggerFactory>();
        var log = logs.CreateLogger("Zelmar.Server");
        foreach (var key in unknown)
            log.LogWarning("unknown setting {Key} (ignored): the settings under {Section} are listed in the README", key, RoomServerOptions.Section);
        try
        {
            await app.StartAsync();
        }
        catch (IOException e)
        {
            // Most often a port in use: the address is in the message.
            var key = options.ManagementUrls.Length > 0 && options.ManagementUrls.Split(';').Any(u => e.Message.Contains(u.Trim().TrimEnd('/'), StringComparison.OrdinalIgnoreCase))
                ? "ManagementUrls" : "Urls";
            var value = key == "Urls" ? options.Urls : options.ManagementUrls;
            await app.DisposeAsync();
            return Refuse(builder.Configuration, $"{RoomServerOptions.Section}:{key}={value}: cannot listen there ({e.Message})");
        }
        catch (OptionsValidationException e)
        {
            await app.DisposeAsync();
            return Refuse(builder.Configuration, string.Join("; ", e.Failures));
        }
        catch (Exception e) when (e is System.Security.Cryptography.CryptographicException or InvalidOperationException)
        {
            // A certificate that cannot be loaded, or another setting the web server refused.
            await app.DisposeAsync();
            return Refuse(builder.Configuration, e is System.Security.Cryptography.CryptographicException || options.CertificatePath.Length > 0
                ? $"{RoomServerOptions.Section}:CertificatePath={options.CertificatePath}: the certificate cannot be used ({e.Message})"
                : e.Message);
        }
        foreach (var address in RoomServerApp.BoundAddresses(app))
            log.LogInformation("zelmar room server: listening on {Address} (room service ws://{Authority}/)", address, address.Authority);
        foreach (var address in RoomServerApp.ManagementAddresses(app))
            log.LogInformation("zelmar room server: management (/metrics, /health, /ready) on {Address}", address);
        if (app.Services.GetRequiredService<Leaderboard.LeaderboardStore>() is GuardedLeaderboard { Unavailable: null })
            log.LogInformation("leaderboard: {Path}", StateFolder.LeaderboardPath(options.LeaderboardPath));
        await app.WaitForShutdownAsync();
        await app.DisposeAsync();
        return 0;
    }

    /// <summary>One line, on standard error, in the form the logs are in: the server does not start.</summary>
    private static int Refuse(IConfiguration? configuration, string problem)
    {
        var message = $"zelmar room server: cannot start: {problem}";
        if (string.Equals(configuration?["Logging:Console:FormatterName"], "json", StringComparison.OrdinalIgnoreCase))
            Console.Error.WriteLine(JsonSerializer.Serialize(new { LogLevel = "Critical", Category = "Zelmar.Server", Message = message }));
        else
            Console.Error.WriteLine(message);
        return BadSettings;
    }
}
