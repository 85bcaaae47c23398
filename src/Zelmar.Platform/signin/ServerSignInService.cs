using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text.Json;
using Zelmar.Engine;

namespace Zelmar.Platform.SignIn;

/// <summary>
/// The game services kept by the room server: a score or an achievement belongs to this device's key, a
/// random secret kept in a file beside the profile ("device.key", not in the profile store), so that only
/// this device updates its entry. Signing in makes or reads the key and asks the server whether it
/// answers. Submissions go out in the background; the lists are fetched with a short deadline, and the
/// last answer stands in while the server cannot be reached.
/// </summary>
public sealed class ServerSignInService : SignInService, IDisposable
{
    public const string KeyFileName = "device.key";
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(2);

    private readonly HttpClient _http;
    private readonly IDebugLog _log;
    private readonly Dictionary<string, IReadOnlyList<LeaderboardRow>> _lastBoards = new(StringComparer.Ordinal);
    private IReadOnlySet<string> _lastAchievements = new HashSet<string>();
    private string? _key;

    /// <param name="httpBase">The room server's plain HTTP side, "http://HOST:PORT".</param>
    public ServerSignInService(string httpBase, string keyPath, IDebugLog log)
    {
        HttpBase = httpBase.TrimEnd('/');
        KeyPath = keyPath;
        _log = log;
        _http = new HttpClient { Timeout = Deadline };
    }

    /// <summary>The service of the room server at <paramref name="roomServerAddress"/> (ws://HOST:PORT), with the key beside the profile.</summary>
    public static ServerSignInService For(string roomServerAddress, string profilePath, IDebugLog log)
    {
        var http = Uri.TryCreate(roomServerAddress, UriKind.Absolute, out var uri)
            ? $"{(uri.Scheme == "wss" ? "https" : "http")}://{uri.Authority}"
            : GameSettings.LocalServerHttp;
        return new ServerSignInService(http, Path.Combine(Path.GetDirectoryName(Path.GetFullPath(profilePath)) ?? ".", KeyFileName), log);
    }

    public string HttpBase { get; }
    public string KeyPath { get; }
    public bool IsSignedIn { get; private set; }

    public OutsideResult<bool> SignIn(Game game)
    {
        var result = game.NewOutsideResult<bool>();
        _key ??= ReadOrMakeKey();
        if (_key is null)
        {
            result.Complete(false);
            return result;
        }
        _ = Task.Run(async () =>
        {
            var ok = false;
            try
            {
                ok = (await _http.GetAsync(HttpBase + "/health").ConfigureAwait(false)).IsSuccessStatusCode;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                _log.Write($"game services: {HttpBase} does not answer: {e.Message}");
            }
            game.Post(() =>
            {
                IsSignedIn |= ok;
                result.Complete(ok);
            });
        });
        return result;
    }

    public void SubmitScore(string leaderboard, long score, string playerName)
    {
        if (!IsSignedIn)
            return;
        Post($"/leaderboard/{Uri.EscapeDataString(leaderboard)}", new { key = _key, name = playerName, score });
    }

    public void SubmitAchievement(string achievement)
    {
        if (!IsSignedIn)
            return;
        Post("/achievements", new { key = _key, id = achievement });
    }

    public IReadOnlyList<LeaderboardRow> Leaderboard(string leaderboard)
    {
        try
        {
            var rows = _http.GetFromJsonAsync<List<Row>>(HttpBase + $"/leaderboard/{Uri.EscapeDataString(leaderboard)}").GetAwaiter().GetResult() ?? [];
            return _lastBoards[leaderboard] = rows.Select(r => new LeaderboardRow(r.Name, r.Score)).ToList();
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException)
        {
            _log.Write($"game services: the leaderboard could not be fetched: {e.Message}");
            return _lastBoards.GetValueOrDefault(leaderboard) ?? [];
        }
    }

    public IReadOnlySet<string> UnlockedAchievements()
    {
        if (_key is null)
            return _lastAchievements;
        try
        {
            using var answer = _http.PostAsJsonAsync(HttpBase + "/achievements/list", new { key = _key }).GetAwaiter().GetResult();
            answer.EnsureSuccessStatusCode();
            var ids = answer.Content.ReadFromJsonAsync<List<string>>().GetAwaiter().GetResult() ?? [];
            return _lastAchievements = new HashSet<string>(ids, StringComparer.Ordinal);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException)
        {
            _log.Write($"game services: the achievements could not be fetched: {e.Message}");
            return _lastAchievements;
        }
    }

    private void Post(string path, object body) => _ = Task.Run(async () =>
    {
        try
        {
            using var answer = await _http.PostAsJsonAsync(HttpBase + path, body).ConfigureAwait(false);
            if (!answer.IsSuccessStatusCode)
                _log.Write($"game services: {path} answered {(int)answer.StatusCode}");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            _log.Write($"game services: {path} could not be sent: {e.Message}");
        }
    });

    /// <summary>The device's key; a new random one the first time. Null when the file can be neither read nor written.</summary>
    private string? ReadOrMakeKey()
    {
        try
        {
            if (File.Exists(KeyPath) && File.ReadAllText(KeyPath).Trim() is { Length: >= 32 } existing)
                return existing;
            var key = Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(KeyPath))!);
            File.WriteAllText(KeyPath, key);
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(KeyPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            return key;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write($"game services: the device key {KeyPath} cannot be kept: {e.Message}");
            return null;
        }
    }

    private sealed record Row(string Name, long Score);

    public void Dispose() => _http.Dispose();
}
