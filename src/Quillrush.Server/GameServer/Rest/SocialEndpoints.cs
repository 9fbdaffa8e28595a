/*
 * Serves the friend and notification routes and, through Rpc, the social server functions. Every
 * call runs inside Serve, which finds the caller's account, asks the throttle when one is passed,
 * runs a callback with that account and sends the JSON object it returns. Callbacks refuse a
 * request by throwing SocialException, which Serve turns into the error reply, so checks of the
 * input belong inside the callback. The class keeps no state; query values are read by the small
 * helpers at the end.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Primitives;
using Quillrush.Server.GameServer.Accounts;
using Quillrush.Server.GameServer.Social;
using Quillrush.Server.Hosting;

namespace Quillrush.Server.GameServer.Rest;

/// <summary>The protocol's friend and notification calls, and the server functions of playing with friends.</summary>
public static class SocialEndpoints
{
    public const int MaxFriendListLimit = 1000;
    /// <summary>
    /// Counted in UTF-8 bytes of the unquoted payload, not of the whole request body.
    /// </summary>
    public const int MaxRpcPayloadBytes = 4096;

    /// <summary>
    /// Adding, deleting and blocking friends pass the throttle to Serve; the listings and the
    /// deletion of notifications pass null and are not throttled.
    /// </summary>
    public static void Map(WebApplication app)
    {
        app.MapPost("/v2/friend", (HttpContext context, SessionTokens tokens, GameAccounts accounts, Friendships friends, RpcThrottle throttle) =>
            Serve(context, tokens, accounts, throttle, caller =>
            {
                // Named runs inside the callback, so a SocialException raised while resolving the
                // names still becomes a reply. The empty object returned is sent as {}.
                friends.Add(caller, Named(context, friends));
                return [];
            }));
        app.MapDelete("/v2/friend", (HttpContext context, SessionTokens tokens, GameAccounts accounts, Friendships friends, RpcThrottle throttle) =>
            Serve(context, tokens, accounts, throttle, caller =>
            {
                friends.Delete(caller.UserId, Named(context, friends));
                return [];
            }));
        app.MapPost("/v2/friend/block", (HttpContext context, SessionTokens tokens, GameAccounts accounts, Friendships friends, RpcThrottle throttle) =>
            Serve(context, tokens, accounts, throttle, caller =>
            {
                friends.Block(caller, Named(context, friends));
                return [];
            }));
        app.MapGet("/v2/friend", ListFriends);
        app.MapGet("/v2/notification", ListNotifications);
        app.MapDelete("/v2/notification", (HttpContext context, SessionTokens tokens, GameAccounts accounts, Notifications notifications) =>
            Serve(context, tokens, accounts, null, caller =>
            {
                var ids = Values(context.Request.Query["ids"]);
                // The cap equals the largest listing, so everything one listing returned can be
                // deleted in one call. Blank ids are dropped before the count.
                if (ids.Count > Notifications.MaxListLimit)
                {
                    throw new SocialException(SocialError.BadInput($"At most {Notifications.MaxListLimit} ids in one call."));
                }

                notifications.Delete(caller.UserId, ids);
                return [];
            }));
    }

    /// <summary>A social server function; the payload arrives as a JSON string holding a JSON object (or nothing).</summary>
    public static async Task<IResult> Rpc(string id, HttpContext context, SessionTokens tokens, GameAccounts accounts, SocialRpcs rpcs,
        RpcThrottle throttle)
    {
        // Serve takes a synchronous callback, so the body has to be awaited before it. Payload is
        // still called inside, where its refusals are caught.
        var body = await GameServerReply.ReadBody(context.Request);
        return Serve(context, tokens, accounts, throttle, caller =>
        {
            var reply = rpcs.Call(id, caller, Payload(body));
            // The result is serialized first and then set as a string, so the client has to parse
            // the payload a second time, mirroring how it sends its own.
            return new JsonObject { ["id"] = id, ["payload"] = reply.ToJsonString() };
        });
    }

    private static IResult ListFriends(HttpContext context, SessionTokens tokens, GameAccounts accounts, Friendships friends, PlayerCards cards,
        SocialHub hub, BackendOptions options) => Serve(context, tokens, accounts, null, caller =>
    {
        var query = context.Request.Query;
        // 100 when absent. Malformed text comes back as int.MinValue and fails the range check.
        var limit = Number(query["limit"], 100);
        if (limit is not (>= 1 and <= MaxFriendListLimit))
        {
            throw new SocialException(SocialError.BadInput($"Invalid limit - limit must be between 1 and {MaxFriendListLimit}."));
        }

        // -1 stands for every state, whether by default or sent explicitly; 0 to 3 are cast to
        // FriendState below.
        var state = Number(query["state"], -1);
        if (state is not (-1 or (>= 0 and <= 3)))
        {
            throw new SocialException(SocialError.BadInput("Invalid state - state must be 0, 1, 2 or 3."));
        }

        FriendCursor? after = null;
        // The cursor stays null when none was sent; null after decoding means it was unreadable.
        if (query["cursor"].ToString() is { Length: > 0 } text && (after = FriendCursor.Decode(text)) is null)
        {
            throw new SocialException(SocialError.BadInput("Invalid cursor."));
        }

        // One edge more than the limit is asked for to learn whether another page exists: limit
        // 100 asks for 101, and the extra edge is never shown.
        var edges = friends.List(caller.UserId, state < 0 ? null : (FriendState)state, limit + 1, after);
        var page = edges.Take(limit).ToList();
        // Presence for the whole page is looked up in one pass under the hub's serialization.
        // ToHashSet must stay inside the callback, because the lazy query would otherwise call
        // IsOnline after it had ended.
        var online = hub.Serialized(() => page.Where(e => e.State == FriendState.Mutual && hub.Status.IsOnline(e.FriendId)).Select(e => e.FriendId)
            .ToHashSet());
        var now = options.TimeProvider.GetUtcNow();
        var list = new JsonArray();
        foreach (var edge in page)
        {
            // An edge whose account is not found is skipped, so a page can hold fewer entries than
            // the limit and still have a cursor.
            if (accounts.ById(edge.FriendId) is { } friend)
            {
                // Whom a player blocked is listed bare, and only friends' presence is shown.
                var user = edge.State switch
                {
                    FriendState.Blocked => new JsonObject { ["id"] = friend.UserId, ["username"] = friend.Username },
                    FriendState.Mutual => cards.Friend(friend, online.Contains(friend.UserId), now),
                    _ => cards.Invitation(friend, edge.UpdateTime),
                };
                list.Add(new JsonObject { ["user"] = user, ["state"] = (int)edge.State, ["update_time"] = GameServerEndpoints.Time(edge.UpdateTime) });
            }
        }

        var reply = new JsonObject { ["friends"] = list };
        // The cursor names the last edge of the page, not of the list, so skipped accounts do not
        // shift it. More edges than the limit means the page is full, so a last edge exists.
        if (edges.Count > limit)
        {
            reply["cursor"] = new FriendCursor(page[^1].State, page[^1].FriendId).Encode();
        }

        return reply;
    });

    private static IResult ListNotifications(HttpContext context, SessionTokens tokens, GameAccounts accounts, Notifications notifications) =>
        Serve(context, tokens, accounts, null, caller =>
        {
            var query = context.Request.Query;
            var limit = Number(query["limit"], Notifications.MaxListLimit);
            if (limit is not (>= 1 and <= Notifications.MaxListLimit))
            {
                throw new SocialException(SocialError.BadInput($"Invalid limit - limit must be between 1 and {Notifications.MaxListLimit}."));
            }

            var after = 0L;
            // Without a cursor the decoder is not called and the position stays 0.
            if (query["cacheable_cursor"].ToString() is { Length: > 0 } text && !TryDecodePosition(text, out after))
            {
                throw new SocialException(SocialError.BadInput("Invalid cursor."));
            }

            var (page, cursor) = notifications.List(caller.UserId, limit, after);
            // The cursor is returned with every page, even an empty one. It is the position's
            // decimal digits in base64, so 42 becomes "NDI=", which TryDecodePosition reverses.
            return new JsonObject
            {
                ["notifications"] = new JsonArray([.. page.Select(n => (JsonNode)Notifications.Json(n))]),
                ["cacheable_cursor"] = Convert.ToBase64String(Encoding.UTF8.GetBytes(cursor.ToString(CultureInfo.InvariantCulture))),
            };
        });

    /// <summary>
    /// Answers the call for a signed-in caller (one the throttle admits, when one is given: the calls that reach other
    /// players); a refusal becomes the protocol's error.
    /// </summary>
    private static IResult Serve(HttpContext context, SessionTokens tokens, GameAccounts accounts, RpcThrottle? throttle,
        Func<GameAccount, JsonObject> call)
    {
        // A valid token is not enough: the account must also be found, and both failures give the
        // same 401.
        if (GameServerEndpoints.Caller(context, tokens) is not { } identity || accounts.ById(identity.UserId) is not { } caller)
        {
            return GameServerReply.Unauthorized("Auth token invalid.");
        }

        // With no throttle the comparison is null == false, which is not true, so the call goes
        // through.
        if (throttle?.Admit(caller.UserId) == false)
        {
            return Refusal(SocialError.TooMany("Too many calls: try again in a moment."));
        }

        // Only SocialException becomes a protocol error; other exceptions pass through to the
        // host.
        try
        {
            return GameServerReply.Ok(call(caller));
        }
        catch (SocialException e)
        {
            return Refusal(e.Error);
        }
    }

    private static IResult Refusal(SocialError error) => GameServerReply.Error(error.Status, error.Code, error.Message);

    /// <summary>
    /// Players are named by id, by username or both, in the query string.
    /// </summary>
    private static IReadOnlyList<GameAccount> Named(HttpContext context, Friendships friends) =>
        friends.Resolve(Values(context.Request.Query["ids"]), Values(context.Request.Query["usernames"]));

    private static List<string> Values(StringValues values) => [.. values.Where(v => !string.IsNullOrEmpty(v)).Select(v => v!)];

    /// <summary>
    /// The fallback serves only an absent key. Bad text gives int.MinValue, so callers must check
    /// the range. A leading sign is allowed, which lets -1 through for the state.
    /// </summary>
    private static int Number(StringValues value, int fallback) =>
        value.Count == 0 ? fallback : int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : int.MinValue;

    private static bool TryDecodePosition(string cursor, out long position)
    {
        position = 0;
        try
        {
            // Only plain digits count as a position, so a negative number is refused. Text that is
            // not base64 throws and is refused too.
            return long.TryParse(Encoding.UTF8.GetString(Convert.FromBase64String(cursor)), NumberStyles.None, CultureInfo.InvariantCulture, out position);
        }
        catch (FormatException)
        {
            return false;
        }
    }

    /// <summary>The payload the client quoted: none or an empty string is an empty object; anything but a JSON object is refused.</summary>
    private static JsonObject Payload(JsonNode? body)
    {
        if (body is null)
        {
            return [];
        }

        // A bare object such as {"a":1} is refused; it has to arrive quoted as a string.
        if (body is not JsonValue value || !value.TryGetValue<string>(out var text))
        {
            throw new SocialException(SocialError.BadInput("The payload must be a JSON string holding a JSON object."));
        }

        // Bytes and characters differ: 2048 letters "é" take 4096 bytes and pass, one more is
        // refused.
        if (Encoding.UTF8.GetByteCount(text) > MaxRpcPayloadBytes)
        {
            throw new SocialException(SocialError.BadInput($"A payload is at most {MaxRpcPayloadBytes} bytes."));
        }

        // The text must both parse as valid and be an object, so "[1]" is refused although it is
        // valid JSON.
        return text.Length == 0 ? [] : JsonBody.Parse(text) is { IsValid: true, Value: JsonObject payload }
            ? payload
            : throw new SocialException(SocialError.BadInput("The payload must be a JSON object, with no key given twice."));
    }
}
