/*
 * Serves one board's records over two routes, one storing the caller's score and one returning the
 * top of the board. Both handlers run the same gate in the same order: resolve the session token
 * to a caller, then find the board, then look at the input. Ranking and score rules belong to the
 * board object; the code here only parses requests and shapes replies. Malformed input becomes
 * null in the small parsing helpers, and the handler turns that null into a 400.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Quillrush.Server.GameServer.Accounts;
using Quillrush.Server.GameServer.Leaderboards;

namespace Quillrush.Server.GameServer.Rest;

/// <summary>
/// Leaderboard records in the game-server protocol. A record's owner is always the caller: a player writes only
/// its own, with the board's operator and within its score range.
/// </summary>
public static class LeaderboardEndpoints
{
    public const int MaxListLimit = ServerLeaderboard.MaxListLimit;

    public static void Map(WebApplication app)
    {
        app.MapPost("/v2/leaderboard/{id}", Write);
        app.MapGet("/v2/leaderboard/{id}", List);
    }

    /// <summary>
    /// The record's owner comes from the session token alone, so no owner id in the body is looked
    /// at.
    /// </summary>
    private static async Task<IResult> Write(string id, HttpContext context, SessionTokens tokens, ServerLeaderboards boards)
    {
        if (GameServerEndpoints.Caller(context, tokens) is not { } caller)
        {
            return GameServerReply.Unauthorized("Auth token invalid.");
        }

        if (boards.Find(id) is not { } board)
        {
            return GameServerReply.Error(StatusCodes.Status404NotFound, GameServerReply.NotFound, "Leaderboard not found.");
        }

        // A missing or null subscore counts as 0, while a missing score is refused. An unreadable
        // or empty body arrives as null and fails the same test.
        if (await GameServerReply.ReadBody(context.Request) is not JsonObject body
            || Number(body["score"]) is not { } score || Number(body["subscore"] ?? JsonValue.Create("0")) is not { } subscore)
        {
            return GameServerReply.BadRequest("A score and subscore as whole numbers are required.");
        }

        var outcome = board.Submit(caller.UserId, caller.Username, score, subscore, Text(body["metadata"]) ?? "", Text(body["operator"]));
        // A missing record means the board refused the score, and Refusal must then hold the
        // reason sent to the client.
        if (outcome.Record is not { } record)
        {
            return GameServerReply.BadRequest(outcome.Refusal!);
        }

        return GameServerReply.Ok(RecordJson(id, record, rank: null));
    }

    private static IResult List(string id, HttpContext context, SessionTokens tokens, ServerLeaderboards boards)
    {
        if (GameServerEndpoints.Caller(context, tokens) is null)
        {
            return GameServerReply.Unauthorized("Auth token invalid.");
        }

        if (boards.Find(id) is not { } board)
        {
            return GameServerReply.Error(StatusCodes.Status404NotFound, GameServerReply.NotFound, "Leaderboard not found.");
        }

        // NumberStyles.None accepts digits only, so an absent or non-numeric limit falls back to
        // the maximum, while a parsed 0 goes on to the range check and gets a 400.
        var limit = int.TryParse(context.Request.Query["limit"], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : MaxListLimit;
        if (limit is < 1 or > MaxListLimit)
        {
            return GameServerReply.BadRequest("Invalid limit - limit must be between 1 and 100.");
        }

        var records = board.List(limit);
        var owners = context.Request.Query["owner_ids"].Where(o => !string.IsNullOrEmpty(o)).ToHashSet(StringComparer.Ordinal);
        // Both arrays come from the same limited list. Each entry is built anew because a JsonNode
        // can have only one parent.
        return GameServerReply.Ok(new JsonObject
        {
            ["records"] = new JsonArray([.. records.Select(r => (JsonNode)RecordJson(id, r, r.Rank))]),
            ["owner_records"] = new JsonArray([.. records.Where(r => owners.Contains(r.OwnerId)).Select(r => (JsonNode)RecordJson(id, r, r.Rank))]),
        });
    }

    /// <summary>
    /// Scores go out as strings because 64-bit values above 2^53 lose digits in clients that read
    /// JSON numbers as doubles. A null rank leaves the key out entirely.
    /// </summary>
    private static JsonObject RecordJson(string boardId, LeaderboardRecord record, long? rank)
    {
        var json = new JsonObject
        {
            ["leaderboard_id"] = boardId,
            ["owner_id"] = record.OwnerId,
            ["username"] = record.Username,
            ["score"] = record.Score.ToString(CultureInfo.InvariantCulture),
            ["subscore"] = record.Subscore.ToString(CultureInfo.InvariantCulture),
            ["num_score"] = 1,
            ["metadata"] = record.Metadata,
            ["create_time"] = GameServerEndpoints.Time(record.CreateTime),
            ["update_time"] = GameServerEndpoints.Time(record.UpdateTime),
            ["max_num_score"] = 1_000_000,
        };
        if (rank is { } r)
        {
            json["rank"] = r.ToString(CultureInfo.InvariantCulture);
        }

        return json;
    }

    /// <summary>A 64-bit whole number sent as a string (as the client does) or as a number.</summary>
    private static long? Number(JsonNode? node)
    {
        // Objects, arrays and null end here. Further down, "-5" and -5 both give -5, while 5.5, "
        // 5" and values beyond 64 bits give null.
        if (node is not JsonValue value)
        {
            return null;
        }

        if (value.TryGetValue<string>(out var text))
        {
            return long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var parsed) ? parsed : null;
        }

        return value.TryGetValue<long>(out var number) ? number : null;
    }

    private static string? Text(JsonNode? node) => node is JsonValue value && value.TryGetValue<string>(out var text) ? text : null;
}
