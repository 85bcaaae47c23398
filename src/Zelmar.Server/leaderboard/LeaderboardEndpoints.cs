using Zelmar.Protocol.Services;

namespace Zelmar.Server.Leaderboard;

/// <summary>What a device sends: its key (derived for this server), and a score with its name or an achievement.</summary>
public sealed record ScoreSubmission(string Key, string Name, long Score);

public sealed record AchievementSubmission(string Key, string Id);

public sealed record KeyOnly(string Key);

/// <summary>
/// A device moving its entries from the plain key an earlier version used to its key for this server:
/// the name it reaches this server at, the lookup of the earlier key's kept hash and the proof that it
/// holds that key (<see cref="KeyMoveProof"/>). <paramref name="Previous"/> is the earlier form, the kept
/// hash itself, which any server the device signed in to could replay; it is refused.
/// </summary>
public sealed record KeyMove(string Key, string? Server, string? Lookup, string? Proof, string? Previous = null);

/// <summary>
/// The leaderboard over plain HTTP: GET /leaderboard/{board} lists the best first; POST
/// /leaderboard/{board} submits a score; POST /achievements unlocks one; POST /achievements/list lists a
/// device's; POST /leaderboard/move moves a device's earlier entries to its key for this server, on a
/// proof made for this server's name (404 when nothing is kept under the lookup). Keys
/// travel in bodies, never in addresses (which end up in logs). What is accepted is
/// <see cref="LeaderboardRules"/>'s; each device's writes are rate limited (429 when over).
/// </summary>
public static class LeaderboardEndpoints
{
    public const int TopRows = 100;

    /// <param name="isOwnName">Whether a name is one players reach this server at (<see cref="Hosting.ServerNames"/>); a move's proof counts only for those.</param>
    public static void Map(WebApplication app, LeaderboardStore store, LeaderboardLimits? limits = null, Func<string, bool>? isOwnName = null)
    {
        var rate = new DeviceRateLimit(limits ?? new LeaderboardLimits());
        app.MapGet("/leaderboard/{board}", (string board) =>
            LeaderboardRules.IsBoard(board) ? Results.Json(store.Top(board, TopRows)) : Results.NotFound());
        app.MapPost("/leaderboard/move", (KeyMove move) =>
        {
            if (move.Previous is not null && move.Proof is null)
                return Results.Text("a move of earlier entries needs a proof (update the game)\n", statusCode: StatusCodes.Status400BadRequest);
            if (!LeaderboardRules.IsKey(move.Key) || !LeaderboardRules.IsServerName(move.Server)
                || !LeaderboardRules.IsHex(move.Lookup, KeyMoveProof.LookupLength) || !LeaderboardRules.IsKeyHash(move.Proof))
                return Results.BadRequest();
            var hash = Hash(move.Key);
            if (!rate.TryWrite(hash))
                return Results.StatusCode(StatusCodes.Status429TooManyRequests);
            if (isOwnName?.Invoke(move.Server!) != true)
                return Results.Text($"'{move.Server}' is not a name of this server\n", statusCode: StatusCodes.Status403Forbidden);
            var kept = store.KeyHashesStartingWith(move.Lookup!.ToUpperInvariant());
            if (kept.Count == 0)
                return Results.NotFound();
            var from = kept.FirstOrDefault(candidate => KeyMoveProof.Verify(move.Proof!, candidate, move.Server!, hash));
            if (from is null)
                return Results.StatusCode(StatusCodes.Status403Forbidden);
            store.Move(from, hash);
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
    public static string Hash(string key) => KeyMoveProof.StoredHash(key);
}
