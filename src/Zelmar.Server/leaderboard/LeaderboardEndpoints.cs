using System.Security.Cryptography;
using System.Text;

namespace Zelmar.Server.Leaderboard;

/// <summary>What a device sends: its secret key, and a score with its name or an achievement.</summary>
public sealed record ScoreSubmission(string Key, string Name, long Score);

public sealed record AchievementSubmission(string Key, string Id);

public sealed record KeyOnly(string Key);

/// <summary>
/// The leaderboard over plain HTTP: GET /leaderboard/{board} lists the best first; POST
/// /leaderboard/{board} submits a score; POST /achievements unlocks one; POST /achievements/list lists a
/// device's. Keys travel in bodies, never in addresses (which end up in logs).
/// </summary>
public static class LeaderboardEndpoints
{
    public const int MaxNameLength = 32;
    public const int MaxBoardLength = 32;
    public const int MinKeyLength = 32;
    public const int MaxKeyLength = 128;
    public const int TopRows = 100;

    public static void Map(WebApplication app, ILeaderboardStore store)
    {
        app.MapGet("/leaderboard/{board}", (string board) =>
            ValidBoard(board) ? Results.Json(store.Top(board, TopRows)) : Results.BadRequest());
        app.MapPost("/leaderboard/{board}", (string board, ScoreSubmission submission) =>
        {
            if (!ValidBoard(board) || !ValidKey(submission.Key) || submission.Name is null || submission.Name.Length > MaxNameLength || submission.Score < 0)
                return Results.BadRequest();
            store.SubmitScore(board, Hash(submission.Key), submission.Name, submission.Score);
            return Results.NoContent();
        });
        app.MapPost("/achievements", (AchievementSubmission submission) =>
        {
            if (!ValidKey(submission.Key) || !ValidBoard(submission.Id))
                return Results.BadRequest();
            store.Unlock(Hash(submission.Key), submission.Id);
            return Results.NoContent();
        });
        app.MapPost("/achievements/list", (KeyOnly request) =>
            ValidKey(request.Key) ? Results.Json(store.Achievements(Hash(request.Key))) : Results.BadRequest());
    }

    private static bool ValidBoard(string? name) =>
        name is { Length: > 0 and <= MaxBoardLength } && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    private static bool ValidKey(string? key) => key is { Length: >= MinKeyLength and <= MaxKeyLength };

    /// <summary>Only the hash of a key is stored: a copy of the store cannot be used to update anyone's entry.</summary>
    public static string Hash(string key) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(key)));
}
