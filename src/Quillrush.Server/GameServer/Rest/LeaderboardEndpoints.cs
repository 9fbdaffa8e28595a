/*
 * Serves the HTTP routes that submit a leaderboard score and read pages of records. Each handler
 * resolves the caller from the session token first, then the board by id, so a bad token is
 * answered 401 before an unknown board is answered 404. Both reads go through Listing, which
 * yields either a checked board, limit and offset or a finished refusal, and then through
 * PageJson. Writes and reads shape records with RecordJson. The class keeps no state of its own.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Quillrush.Server.GameServer.Accounts;
using Quillrush.Server.GameServer.Leaderboards;

namespace Quillrush.Server.GameServer.Rest;

/// <summary>
/// Leaderboard records in the game-server protocol. A record's owner is always the caller: a player writes only
/// its own, with the board's operator and within its score range. Listings page with opaque cursors, give the
/// records of the owners asked for wherever they rank, and, for a board that resets, when its records expire.
/// </summary>
public static class LeaderboardEndpoints
{
    /// <summary>
    /// The largest page a caller may ask for, and the page size when the request names none.
    /// </summary>
    public const int MaxListLimit = ServerLeaderboard.MaxListLimit;

    /// <summary>
    /// The id and ownerId parameters bind to the route by name, so renaming one in a handler means
    /// renaming it in the pattern too.
    /// </summary>
    public static void Map(WebApplication app)
    {
        app.MapPost("/v2/leaderboard/{id}", Write);
        app.MapGet("/v2/leaderboard/{id}", List);
        app.MapGet("/v2/leaderboard/{id}/owner/{ownerId}", AroundOwner);
    }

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

        // A missing or null subscore counts as 0, but a missing score is refused. An empty body
        // reads as null and ends here as well.
        if (await GameServerReply.ReadBody(context.Request) is not JsonObject body
            || Number(body["score"]) is not { } score || Number(body["subscore"] ?? JsonValue.Create("0")) is not { } subscore)
        {
            return GameServerReply.BadRequest("A score and subscore as whole numbers are required.");
        }

        // The owner comes from the session, not from the body. Metadata that is not a string
        // becomes empty, while a missing operator is passed on as null for Submit to judge.
        var outcome = board.Submit(caller.UserId, caller.Username, score, subscore, Text(body["metadata"]) ?? "", Text(body["operator"]));
        if (outcome.Record is not { } record)
        {
            return GameServerReply.BadRequest(outcome.Refusal!);
        }

        // No rank is given here, so the reply to a write has no rank field.
        return GameServerReply.Ok(RecordJson(id, record, rank: null, board.ExpiryTime()));
    }

    private static IResult List(string id, HttpContext context, SessionTokens tokens, ServerLeaderboards boards)
    {
        var (listing, refusal) = Listing(id, context, tokens, boards);
        if (listing is null)
        {
            return refusal!;
        }

        // The key may be repeated, and blank values are dropped.
        var owners = context.Request.Query["owner_ids"].Where(o => !string.IsNullOrEmpty(o)).Select(o => o!);
        return GameServerReply.Ok(PageJson(id, listing, listing.Board.Page(listing.Limit, listing.Offset), listing.Board.Owners(owners)));
    }

    private static IResult AroundOwner(string id, string ownerId, HttpContext context, SessionTokens tokens, ServerLeaderboards boards)
    {
        var (listing, refusal) = Listing(id, context, tokens, boards);
        return listing is null
            ? refusal!
            : GameServerReply.Ok(PageJson(id, listing, listing.Board.AroundOwner(ownerId, listing.Limit), listing.Board.Owners([ownerId])));
    }

    /// <summary>
    /// Built only once Listing's checks have passed, so Limit lies between 1 and MaxListLimit.
    /// </summary>
    private sealed record ListingRequest(ServerLeaderboard Board, int Limit, int Offset);

    /// <summary>The board, limit and cursor of a listing, or the reply refusing it.</summary>
    private static (ListingRequest? Listing, IResult? Refusal) Listing(string id, HttpContext context, SessionTokens tokens, ServerLeaderboards boards)
    {
        if (GameServerEndpoints.Caller(context, tokens) is null)
        {
            return (null, GameServerReply.Unauthorized("Auth token invalid."));
        }

        if (boards.Find(id) is not { } board)
        {
            return (null, GameServerReply.Error(StatusCodes.Status404NotFound, GameServerReply.NotFound, "Leaderboard not found."));
        }

        var query = context.Request.Query;
        // Only plain digits parse. A sign, a space, an overflow or a repeated key (joined as
        // "5,6") gives 0, which the range check below refuses.
        var limit = query["limit"].Count == 0 ? MaxListLimit
            : int.TryParse(query["limit"], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
        if (limit is < 1 or > MaxListLimit)
        {
            return (null, GameServerReply.BadRequest("Invalid limit - limit must be between 1 and 100."));
        }

        // An absent or empty cursor starts at the top; null means a cursor that could not be
        // decoded.
        var offset = query["cursor"].ToString() is { Length: > 0 } cursor ? LeaderboardCursor.Offset(cursor) : 0;
        return offset is null
            ? (null, GameServerReply.BadRequest("Invalid cursor."))
            : (new ListingRequest(board, limit, offset.Value), null);
    }

    private static JsonObject PageJson(string id, ListingRequest listing, LeaderboardPage page, IReadOnlyList<LeaderboardRecord> owners)
    {
        // Read once, so that all records in the reply carry the same expiry.
        var expiry = listing.Board.ExpiryTime();
        var json = new JsonObject
        {
            ["records"] = new JsonArray([.. page.Records.Select(r => (JsonNode)RecordJson(id, r, r.Rank, expiry))]),
            ["owner_records"] = new JsonArray([.. owners.Select(r => (JsonNode)RecordJson(id, r, r.Rank, expiry))]),
        };
        // The next page starts right after this one: offset 20 with 10 records gives 30.
        if (page.HasMore)
        {
            json["next_cursor"] = LeaderboardCursor.For(page.Offset + page.Records.Count);
        }

        // The page's own offset counts, since a page around an owner is not placed by the
        // request's cursor. Offset 5 with limit 10 would give -5, so it is held at 0.
        if (page.Offset > 0)
        {
            json["prev_cursor"] = LeaderboardCursor.For(Math.Max(0, page.Offset - listing.Limit));
        }

        return json;
    }

    /// <summary>
    /// Scores and rank are written as strings, which keeps 64-bit values exact for readers that
    /// hold JSON numbers as doubles. A null rank or expiry leaves its field out.
    /// </summary>
    private static JsonObject RecordJson(string boardId, LeaderboardRecord record, long? rank, DateTimeOffset? expiry)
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

        if (expiry is { } expires)
        {
            json["expiry_time"] = GameServerEndpoints.Time(expires);
        }

        return json;
    }

    /// <summary>A 64-bit whole number sent as a string (as the client does) or as a number.</summary>
    private static long? Number(JsonNode? node)
    {
        // A missing key and a JSON null both arrive as a null node and end here, as do objects and
        // arrays.
        if (node is not JsonValue value)
        {
            return null;
        }

        // "-12" is accepted; "1.5", " 12", an empty string or a value beyond 64 bits gives null.
        if (value.TryGetValue<string>(out var text))
        {
            return long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var parsed) ? parsed : null;
        }

        return value.TryGetValue<long>(out var number) ? number : null;
    }

    /// <summary>
    /// Null for anything but a JSON string, so the caller picks the default.
    /// </summary>
    private static string? Text(JsonNode? node) => node is JsonValue value && value.TryGetValue<string>(out var text) ? text : null;
}
