/*
 * Maps the server's HTTP routes and the web socket route to handlers that check a request, call
 * the account, token or storage service, and shape its answer as snake_case JSON. Signing in and
 * refreshing ask for the server key in a Basic header and hand out a session token with a refresh
 * token. The storage calls and the "rating" function then take the session token as a Bearer
 * header, and the socket takes it from its query string. Handlers check credentials first, then
 * the body, and touch stored state last, so a refused call leaves nothing behind. The handlers
 * keep no state of their own; what outlives a call sits in the services passed to them.
 */
using System.Text;
using System.Text.Json.Nodes;
using Quillrush.Server.GameServer.Accounts;
using Quillrush.Server.GameServer.Leaderboards;
using Quillrush.Server.GameServer.Realtime;
using Quillrush.Server.GameServer.Social;
using Quillrush.Server.GameServer.Storage;

namespace Quillrush.Server.GameServer.Rest;

/// <summary>The game server's REST calls and its socket, in the protocol of the real game-server client.</summary>
public static class GameServerEndpoints
{
    public static void Map(WebApplication app)
    {
        // Without this middleware IsWebSocketRequest stays false and Socket would answer every
        // upgrade with a bad request.
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(15) });
        app.MapPost("/v2/account/authenticate/custom", AuthenticateCustom);
        app.MapPost("/v2/account/session/refresh", Refresh);
        app.MapPut("/v2/storage", WriteObjects);
        app.MapPost("/v2/storage", ReadObjects);
        app.MapGet("/v2/storage/{collection}", ListObjects);
        // The lambda passes the path's userId on as the last argument of ListObjects, where it
        // takes precedence over a user_id in the query.
        app.MapGet("/v2/storage/{collection}/{userId}", (string collection, string userId, HttpContext context, SessionTokens tokens,
            StorageObjects storage) => ListObjects(collection, context, tokens, storage, userId));
        app.MapPut("/v2/storage/delete", DeleteObjects);
        app.MapMethods("/v2/rpc/{id}", ["GET", "POST"], Rpc);
        SocialEndpoints.Map(app);
        // Answers paths under /v2 that no more specific route takes, in the same JSON error shape
        // as the handlers. Routing ranks a catch-all below literal and single-parameter segments,
        // so its place in this list does not matter.
        app.Map("/v2/{**rest}", () => GameServerReply.Error(StatusCodes.Status404NotFound, GameServerReply.NotFound, "Not found."));
        app.MapGet("/ws", Socket);
    }

    /// <summary>
    /// Signs a player in by custom id. SignIn may create the account, so the server key, the id,
    /// the identity token and the variables are all checked before it runs; a check moved below it
    /// could leave an account behind for a refused request.
    /// </summary>
    private static async Task<IResult> AuthenticateCustom(HttpContext context, BackendOptions options, IdentityCheck identity,
        GameAccounts accounts, SessionTokens tokens)
    {
        if (!HasServerKey(context.Request, options))
        {
            return GameServerReply.Unauthorized("Server key invalid.");
        }

        if (await GameServerReply.ReadBody(context.Request) is not JsonObject body || Text(body["id"]) is not { } customId)
        {
            return GameServerReply.BadRequest("Custom ID is required.");
        }

        if (customId.Length is < 6 or > 128)
        {
            return GameServerReply.BadRequest("Custom ID must be 6-128 bytes.");
        }

        // The identity token travels among the session variables. When vars is missing or not an
        // object this is null, and Refusal decides whether the custom id may do without one.
        var idToken = Text((body["vars"] as JsonObject)?[IdentityCheck.TokenVariable]);
        if (identity.Refusal(customId, idToken) is { } refusal)
        {
            return GameServerReply.Unauthorized(refusal);
        }

        // Read gives either the variables or, with vars null, the text saying why they are unfit;
        // the unfit! below relies on that pairing.
        var (vars, unfit) = SessionVars.Read(body["vars"]);
        if (vars is null)
        {
            return GameServerReply.BadRequest(unfit!);
        }

        // Creation is on unless the query says "false" or "False". A missing parameter reads as an
        // empty string and so creates, and so does any other spelling such as "0".
        var create = context.Request.Query["create"].ToString() is not ("false" or "False");
        if (accounts.SignIn(customId, create) is not { } account)
        {
            return GameServerReply.Error(StatusCodes.Status404NotFound, GameServerReply.NotFound, "User account not found.");
        }

        return SessionReply(tokens, new SessionIdentity(account.UserId, account.Username, vars), account.Created);
    }

    /// <summary>
    /// Trades a refresh token for a new pair of tokens. The account is looked up again by the
    /// token's user id, so a token whose account is gone is refused, and the new session takes the
    /// username the account has now rather than the one in the token.
    /// </summary>
    private static async Task<IResult> Refresh(HttpContext context, BackendOptions options, GameAccounts accounts, SessionTokens tokens)
    {
        if (!HasServerKey(context.Request, options))
        {
            return GameServerReply.Unauthorized("Server key invalid.");
        }

        if (await GameServerReply.ReadBody(context.Request) is not JsonObject body
            || tokens.VerifyRefresh(Text(body["token"])) is not { } identity
            || accounts.ById(identity.UserId) is not { } account)
        {
            return GameServerReply.Unauthorized("Refresh token invalid or expired.");
        }

        // Variables given with the refresh replace the session's; without them the session keeps its own.
        var (vars, unfit) = SessionVars.Read(body["vars"]);
        if (vars is null)
        {
            return GameServerReply.BadRequest(unfit!);
        }

        // The count decides, not the presence of the field: a refresh whose vars hold nothing
        // keeps the session's variables, so they can be replaced this way but not emptied.
        return SessionReply(tokens, new SessionIdentity(account.UserId, account.Username, vars.Count > 0 ? vars : identity.Vars), created: false);
    }

    /// <summary>
    /// Stores a batch of objects for the caller, who becomes their owner; the body has no say in
    /// that. The reply acknowledges each with its new version and times, without the value.
    /// </summary>
    private static async Task<IResult> WriteObjects(HttpContext context, SessionTokens tokens, StorageObjects storage)
    {
        if (Caller(context, tokens) is not { } caller)
        {
            return GameServerReply.Unauthorized("Auth token invalid.");
        }

        if ((await GameServerReply.ReadBody(context.Request) as JsonObject)?["objects"] is not JsonArray objects)
        {
            return GameServerReply.BadRequest("Invalid request body.");
        }

        if (objects.Count > StorageObjects.MaxObjectsPerWrite)
        {
            return GameServerReply.BadRequest($"A write carries at most {StorageObjects.MaxObjectsPerWrite} objects.");
        }

        // Every object is checked before any is stored: a batch is kept whole or not at all.
        var writes = new List<StorageWrite>(objects.Count);
        foreach (var node in objects)
        {
            // The value is a string holding JSON text, not nested JSON: "{\"a\":1}" passes, while
            // "[1]" or a bare object in its place is refused. Empty collections and keys are
            // refused too.
            if (node is not JsonObject o || Text(o["collection"]) is not { Length: > 0 } collection || Text(o["key"]) is not { Length: > 0 } key
                || Text(o["value"]) is not { } value || !IsJsonObject(value))
            {
                return GameServerReply.BadRequest("Each object needs a collection, a key and a JSON object value.");
            }

            // Rewards are granted by the server alone; a player may only delete its own once claimed.
            if (collection == StorageRewardGrants.Collection)
            {
                return GameServerReply.Error(StatusCodes.Status403Forbidden, GameServerReply.PermissionDenied, "Rewards are written by the server only.");
            }

            // So is the match history, even before its first battle: no player can plant one of their own.
            if (collection == MatchHistory.Collection)
            {
                return GameServerReply.Error(StatusCodes.Status403Forbidden, GameServerReply.PermissionDenied, "Match history is written by the server only.");
            }

            // The limit is in UTF-8 bytes, which can be more than the characters: "é" is one
            // character and counts as two.
            if (Encoding.UTF8.GetByteCount(value) > StorageObjects.MaxValueBytes)
            {
                return GameServerReply.BadRequest($"The value of {collection}/{key} is larger than {StorageObjects.MaxValueBytes} bytes.");
            }

            // A permission that is missing or out of range becomes 1, and a missing version is
            // passed on as null.
            writes.Add(new StorageWrite(collection, key, value, Permission(o["permission_read"], 1), Permission(o["permission_write"], 1),
                Text(o["version"])));
        }

        var outcome = storage.WriteAll(caller.UserId, writes);
        if (outcome.Written is not { } written)
        {
            // RefusedIndex can be used on writes because the loop adds one entry per node, in
            // request order, or returns. Skipping a node there would make this name the wrong
            // object.
            var refused = writes[outcome.RefusedIndex];
            var name = refused.Collection + "/" + refused.Key;
            return outcome.Refusal switch
            {
                StorageRefusal.AlreadyExists => GameServerReply.Error(StatusCodes.Status409Conflict, GameServerReply.AlreadyExists,
                    $"Storage write rejected: {name} exists already (version \"*\" only creates)."),
                StorageRefusal.VersionMismatch => GameServerReply.Error(StatusCodes.Status409Conflict, GameServerReply.Aborted,
                    $"Storage write rejected: version check failed for {name}."),
                _ => GameServerReply.BadRequest($"Storage write rejected: {name} is written by the server only."),
            };
        }

        return GameServerReply.Ok(new JsonObject
        {
            ["acks"] = new JsonArray([.. written.Select(o => (JsonNode)new JsonObject
            {
                ["collection"] = o.Collection,
                ["key"] = o.Key,
                ["user_id"] = o.UserId,
                ["version"] = o.Version,
                ["create_time"] = Time(o.CreateTime),
                ["update_time"] = Time(o.UpdateTime),
            })]),
        });
    }

    /// <summary>Named objects, each when the caller may read it (its own, or another's public read one); the rest are left out.</summary>
    private static async Task<IResult> ReadObjects(HttpContext context, SessionTokens tokens, StorageObjects storage)
    {
        // An id that lacks a collection or key fails the whole read, whereas an object ReadOne
        // does not give is left out. The reply can therefore be shorter than the request, and a
        // client has to match objects by collection, key and user_id, not by position.
        if (Caller(context, tokens) is not { } caller)
        {
            return GameServerReply.Unauthorized("Auth token invalid.");
        }

        if ((await GameServerReply.ReadBody(context.Request) as JsonObject)?["object_ids"] is not JsonArray ids)
        {
            return GameServerReply.BadRequest("Invalid request body.");
        }

        if (ids.Count > StorageObjects.MaxObjectsPerWrite)
        {
            return GameServerReply.BadRequest($"A read names at most {StorageObjects.MaxObjectsPerWrite} objects.");
        }

        var found = new JsonArray();
        foreach (var id in ids)
        {
            if (id is not JsonObject o || Text(o["collection"]) is not { Length: > 0 } collection || Text(o["key"]) is not { Length: > 0 } key)
            {
                return GameServerReply.BadRequest("Each object id needs a collection and a key.");
            }

            // A missing or empty user_id means the caller's own object. ReadOne gets both the
            // caller and the owner, since it decides whether the one may see the other's.
            var owner = Text(o["user_id"]) is { Length: > 0 } userId ? userId : caller.UserId;
            if (storage.ReadOne(caller.UserId, collection, key, owner) is { } stored)
            {
                found.Add(ObjectJson(stored));
            }
        }

        return GameServerReply.Ok(new JsonObject { ["objects"] = found });
    }

    /// <summary>
    /// Lists one owner's objects in a collection, a page at a time. The owner is the userId
    /// argument if given, then user_id from the query, then the caller.
    /// </summary>
    private static IResult ListObjects(string collection, HttpContext context, SessionTokens tokens, StorageObjects storage,
        string? userId = null)
    {
        if (Caller(context, tokens) is not { } caller)
        {
            return GameServerReply.Unauthorized("Auth token invalid.");
        }

        var query = context.Request.Query;
        var owner = userId ?? (query["user_id"].ToString() is { Length: > 0 } id ? id : caller.UserId);
        // A limit that is missing or not a number falls back to the largest page, but a number out
        // of range is refused: "abc" lists, "0" does not.
        var limit = int.TryParse(query["limit"], out var n) ? n : StorageObjects.MaxListLimit;
        if (limit is < 1 or > StorageObjects.MaxListLimit)
        {
            return GameServerReply.BadRequest("Invalid limit - limit must be between 1 and 100.");
        }

        // A cursor that is not valid base64 becomes null, the same as sending none.
        var cursor = query["cursor"].ToString() is { Length: > 0 } c ? DecodeCursor(c) : null;
        var objects = storage.List(caller.UserId, collection, owner, limit, cursor);
        var reply = new JsonObject
        {
            ["objects"] = new JsonArray([.. objects.Select(o => (JsonNode)ObjectJson(o))]),
        };
        // A full page may have more after it, so it carries a cursor: its last key in base64. With
        // limit 2 and keys a and b that is "Yg==". If the page happened to be the last, the next
        // one comes back empty and without a cursor, which ends the walk. The limit is at least 1,
        // so a full page has a last object. The cursor holds the key alone; the next request must
        // name the same collection and owner.
        if (objects.Count == limit)
        {
            reply["cursor"] = Convert.ToBase64String(Encoding.UTF8.GetBytes(objects[^1].Key));
        }

        return GameServerReply.Ok(reply);
    }

    private static async Task<IResult> DeleteObjects(HttpContext context, SessionTokens tokens, StorageObjects storage)
    {
        if (Caller(context, tokens) is not { } caller)
        {
            return GameServerReply.Unauthorized("Auth token invalid.");
        }

        if ((await GameServerReply.ReadBody(context.Request) as JsonObject)?["object_ids"] is not JsonArray ids)
        {
            return GameServerReply.BadRequest("Invalid request body.");
        }

        // Entries that are not objects, or lack a collection or key, are passed over here rather
        // than failing the call as they do in a read or write. The reply is the same empty object
        // whatever Delete did.
        foreach (var id in ids.OfType<JsonObject>())
        {
            if (Text(id["collection"]) is { } collection && Text(id["key"]) is { } key)
            {
                storage.Delete(caller.UserId, collection, key, Text(id["version"]));
            }
        }

        return GameServerReply.Ok(new JsonObject());
    }

    /// <summary>Server functions by id; "rating" answers the caller's rating as the server keeps it, the social ones are <see cref="SocialRpcs"/>.</summary>
    private static async Task<IResult> Rpc(string id, HttpContext context, SessionTokens tokens, GameAccounts accounts, SocialRpcs social,
        RpcThrottle throttle)
    {
        if (SocialRpcs.Ids.Contains(id))
        {
            return await SocialEndpoints.Rpc(id, context, tokens, accounts, social, throttle);
        }

        // Comes before the id check, so a caller without a valid token gets the unauthorized
        // answer even for a function that does not exist.
        if (Caller(context, tokens) is not { } caller)
        {
            return GameServerReply.Unauthorized("Auth token invalid.");
        }

        if (id != "rating")
        {
            return GameServerReply.Error(StatusCodes.Status404NotFound, GameServerReply.NotFound, "RPC function not found.");
        }

        // The payload is JSON text inside a JSON string, as in "payload": "{\"eloRank\":1500}", so
        // a client parses twice. Math.Round takes halves to the even number: 1500.5 gives 1500 and
        // 1501.5 gives 1502.
        var payload = new JsonObject { ["eloRank"] = (int)Math.Round(accounts.Rating(caller.UserId)) }.ToJsonString();
        return GameServerReply.Ok(new JsonObject { ["id"] = id, ["payload"] = payload });
    }

    /// <summary>
    /// Serves one web socket for as long as it lives. Until the upgrade is accepted a refusal is an
    /// ordinary HTTP reply; after it, the reason can only go out in the socket's close message,
    /// which is why a full server answers through RefuseAsync.
    /// </summary>
    private static async Task Socket(HttpContext context, SessionTokens tokens, IRealtimeHub hub, SocketRegistry sockets,
        BackendOptions options, ILogger<RealtimeHub> logger, IHostApplicationLifetime lifetime)
    {
        var token = context.Request.Query["token"].ToString();
        if (tokens.VerifySession(token) is not { } identity)
        {
            await GameServerReply.Unauthorized("Auth token invalid.").ExecuteAsync(context);
            return;
        }

        if (!context.WebSockets.IsWebSocketRequest)
        {
            await GameServerReply.BadRequest("A web socket upgrade is expected.").ExecuteAsync(context);
            return;
        }

        using var socket = await context.WebSockets.AcceptWebSocketAsync();
        // Each socket gets a fresh id, so two sockets opened with the same token still have
        // distinct presences.
        var presence = new Presence(identity.UserId, Guid.NewGuid().ToString(), identity.Username);
        // Declared after the socket and so disposed before it, which stops the connection's
        // cut-off timer while the socket still exists.
        using var connection = new SocketConnection(socket, presence, hub, options.Sockets, logger);
        // The token is the registry's session key, and Remove below must get the same one to find
        // the entry. A refused socket was never counted, so it returns before the try and is not
        // removed.
        if (!sockets.TryAdd(connection, token))
        {
            logger.LogWarning("Refused a socket: {Count} are open, the most the server holds", sockets.Total);
            await connection.RefuseAsync("The server is full: try again later.");
            return;
        }

        try
        {
            await connection.RunAsync(lifetime.ApplicationStopping);
        }
        finally
        {
            // Runs once reading and writing have both ended, or on an exception. A socket that
            // TryAdd closed in favour of a newer one stays in the count until its own request gets
            // here, so leaving this out would fill the server for good.
            sockets.Remove(connection, token);
        }
    }

    private static JsonObject ObjectJson(StorageObject o) => new()
    {
        ["collection"] = o.Collection,
        ["key"] = o.Key,
        ["user_id"] = o.UserId,
        ["value"] = o.Value,
        ["version"] = o.Version,
        ["permission_read"] = o.PermissionRead,
        ["permission_write"] = o.PermissionWrite,
        ["create_time"] = Time(o.CreateTime),
        ["update_time"] = Time(o.UpdateTime),
    };

    /// <summary>
    /// Issues both tokens from the same identity, so a refresh hands out a new refresh token as
    /// well.
    /// </summary>
    private static IResult SessionReply(SessionTokens tokens, SessionIdentity identity, bool created) =>
        GameServerReply.Ok(new JsonObject
        {
            ["created"] = created,
            ["token"] = tokens.IssueSession(identity),
            ["refresh_token"] = tokens.IssueRefresh(identity),
        });

    /// <summary>
    /// Compares the part of the decoded Basic credentials before the first colon with the server
    /// key and ignores the rest: "abc:xyz" offers "abc". A missing header, another scheme or broken
    /// base64 counts as no key.
    /// </summary>
    private static bool HasServerKey(HttpRequest request, BackendOptions options)
    {
        var header = request.Headers.Authorization.ToString();
        if (!header.StartsWith("Basic ", StringComparison.Ordinal))
        {
            return false;
        }

        try
        {
            var decoded = Encoding.UTF8.GetString(Convert.FromBase64String(header["Basic ".Length..]));
            return decoded.Split(':')[0] == options.GameServerKey;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    /// <summary>
    /// The identity behind the request's Bearer token, or null when the header is missing, has
    /// another scheme or its token does not verify. Handlers turn null into the unauthorized
    /// answer.
    /// </summary>
    internal static SessionIdentity? Caller(HttpContext context, SessionTokens tokens)
    {
        var header = context.Request.Headers.Authorization.ToString();
        return header.StartsWith("Bearer ", StringComparison.Ordinal) ? tokens.VerifySession(header["Bearer ".Length..]) : null;
    }

    private static string? DecodeCursor(string cursor)
    {
        try
        {
            return Encoding.UTF8.GetString(Convert.FromBase64String(cursor));
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>
    /// Parses the text just to see its kind. Empty or malformed text throws and gives false, and so
    /// does valid JSON of another kind, such as null, a number or an array.
    /// </summary>
    private static bool IsJsonObject(string text)
    {
        try
        {
            return JsonNode.Parse(text) is JsonObject;
        }
        catch (System.Text.Json.JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// Accepts the integers 0 to 2; a 3, or a "2" sent as a string, silently gives the fallback.
    /// </summary>
    private static int Permission(JsonNode? node, int fallback) =>
        node is JsonValue value && value.TryGetValue<int>(out var permission) && permission is >= 0 and <= 2 ? permission : fallback;

    /// <summary>
    /// UTC with three decimals, cut rather than rounded: 14:00:00.9999 at +02:00 becomes
    /// 12:00:00.999Z. The invariant culture keeps the colons, which the format would otherwise take
    /// from the server's own culture.
    /// </summary>
    internal static string Time(DateTimeOffset time) => time.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Gives null for a missing node, a JSON null or a value that is not a string, with no
    /// conversion: the number 5 is not "5". The handlers' pattern checks rely on this to treat
    /// wrong types like missing fields.
    /// </summary>
    private static string? Text(JsonNode? node) => node is JsonValue value && value.TryGetValue<string>(out var text) ? text : null;
}
