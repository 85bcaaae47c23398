using System.Security.Cryptography;
using System.Text;

namespace Zelmar.Server.Leaderboard;

/// <summary>What a device sends: its key (derived for this server), and a score with its name or an achievement.</summary>
public sealed record ScoreSubmission(string Key, string Name, long Score);

public sealed record AchievementSubmission(string Key, string Id);

public sealed record KeyOnly(string Key);

/// <summary>A device moving its entries from the key it used before (named by the hash the server keeps) to its key for this server.</summary>
public sealed record KeyMove(string Key, string Previous);

/// <summary>
/// The leaderboard over plain HTTP: GET /leaderboard/{board} lists the best first; POST
/// /leaderboard/{board} submits a score; POST /achievements unlocks one; POST /achievements/list lists a
/// device's; POST /leaderboard/move moves a device's earlier entries to its key for this server. Keys
/// travel in bodies, never in addresses (which end up in logs). What is accepted is
/// <see cref="LeaderboardRules"/>'s; each device's writes are rate limited (429 when over).
/// </summary>
public static class LeaderboardEndpoints
{
    public const int TopRows = 100;

    public static void Map(WebApplication app, ILeaderboardStore store, LeaderboardLimits? limits = null)
    {
        var rate = new DeviceRateLimit(limits ?? new LeaderboardLimits());
        app.MapGet("/leaderboard/{board}", (string board) =>
            LeaderboardRules.IsBoard(board) ? Results.Json(store.Top(board, TopRows)) : Results.NotFound());
        app.MapPost("/leaderboard/move", (KeyMove move) =>
        {
            if (!LeaderboardRules.IsKey(move.Key) || !LeaderboardRules.IsKeyHash(move.Previous))
                return Results.BadRequest();
            var hash = Hash(move.Key);
            if (!rate.TryWrite(hash))
                return Results.StatusCode(StatusCodes.Status429TooManyRequests);
            store.Move(move.Previous.ToUpperInvariant(), hash);
            return Results.NoContent();
        });
        app.MapPost("/leaderboard/{board}", (string board, ScoreSubmission submission) =>
        {
            if (!LeaderboardRules.IsBoard(board) || !LeaderboardRules.IsKey(submission.Key) || !LeaderboardRules.IsScore(submission.Score))
                return Results.BadRequest();
            var hash = Hash(submission.Key);
            if (!rate.TryWrite(hash))
                return Results.StatusCode(StatusCodes.Status429TooManyRequests);
            store.SubmitScore(board, hash, LeaderboardRules.BoardName(submission.Name), submission.Score);
            return Results.NoContent();
        });
        app.MapPost("/achievements", (AchievementSubmission submission) =>
        {
            if (!LeaderboardRules.IsKey(submission.Key) || !LeaderboardRules.IsAchievement(submission.Id))
                return Results.BadRequest();
            var hash = Hash(submission.Key);
            if (!rate.TryWrite(hash))
                return Results.StatusCode(StatusCodes.Status429TooManyRequests);
            store.Unlock(hash, submission.Id);
            return Results.NoContent();
        });
        app.MapPost("/achievements/list", (KeyOnly request) =>
            LeaderboardRules.IsKey(request.Key) ? Results.Json(store.Achievements(Hash(request.Key))) : Results.BadRequest());
    }

    /// <summary>Only the hash of a key is stored: a copy of the store cannot be used to update anyone's entry.</summary>
    public static string Hash(string key) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(key)));
}
