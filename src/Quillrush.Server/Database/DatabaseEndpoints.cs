/*
 * Answers requests for database nodes, running the cheap refusals first: path, then token, then a
 * turn for a large write, then the method's own handler. Map routes to HandleAsync, which executes
 * the result DispatchAsync returns. PUT, DELETE and POST come down to DatabaseChange.Put and PATCH
 * to DatabaseChange.Patch; they share WriteAsync, which turns the database's outcome into a
 * status. The large-write turn passes from DispatchAsync to WriteAsync through HttpContext.Items,
 * so it must be set before a handler runs.
 */
using System.Text.Json.Nodes;
using Quillrush.Server.Auth;
using Quillrush.Server.Database.Streaming;
using Quillrush.Server.Hosting;

namespace Quillrush.Server.Database;

/// <summary>The realtime database's REST protocol under /db/: node.json with GET, PUT, PATCH, POST and DELETE.</summary>
public sealed class DatabaseEndpoints(
    RealtimeDatabase database,
    TokenService tokens,
    AccessRules rules,
    PushIds pushIds,
    EventStream eventStream,
    LargeWrites largeWrites)
{
    /// <summary>
    /// Serves both as the route's start and as the length cut off the request path in
    /// DispatchAsync, so the two stay in step.
    /// </summary>
    public const string Prefix = "/db";

    /// <summary>The most paths one update may name; past it the update is refused whole.</summary>
    public const int MaxUpdatePaths = 20_000;

    private const string JsonSuffix = ".json";
    private const string PermissionDenied = AccessRules.PermissionDenied;
    private const string InvalidJson = "Invalid data; couldn't parse JSON object, array, or value.";

    /// <summary>
    /// No HTTP method is named here, so unsupported ones also arrive and get their 405 from
    /// DispatchAsync. The endpoints parameter comes from the service container and must be
    /// registered there.
    /// </summary>
    public static void Map(WebApplication app) =>
        app.Map(Prefix + "/{**path}", (HttpContext context, DatabaseEndpoints endpoints) => endpoints.HandleAsync(context));

    private async Task HandleAsync(HttpContext context)
    {
        try
        {
            var result = await DispatchAsync(context);
            if (result is not null)
            {
                await result.ExecuteAsync(context);
            }
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away: nobody is left to answer, and its work stops here.
        }
    }

    /// <summary>The reply, or null when the request was answered as an event stream.</summary>
    private async Task<IResult?> DispatchAsync(HttpContext context)
    {
        var request = context.Request;
        // The slash after the prefix stays: "/db/a/b.json" gives "/a/b.json", then the path a/b
        // once the suffix is cut. "/db/.json" leaves "/", which parses to the root.
        var pathText = request.Path.Value![Prefix.Length..];
        if (!pathText.EndsWith(JsonSuffix, StringComparison.Ordinal))
        {
            return JsonReply.DatabaseError(StatusCodes.Status404NotFound, "Not found: database paths end with .json");
        }

        if (DbPath.TryParse(pathText[..^JsonSuffix.Length]) is not { } path)
        {
            return JsonReply.DatabaseError(StatusCodes.Status400BadRequest,
                "Invalid path: keys cannot be empty or contain \".\", \"#\", \"$\", \"[\" or \"]\"");
        }

        var auth = request.Query["auth"];
        // Read as one string, repeated auth values would be joined with commas, so a repeated
        // parameter is refused without being verified.
        var token = auth.Count > 1 ? VerifiedToken.Failed(TokenCheck.Invalid) : tokens.Verify(auth.ToString());
        if (token.Check != TokenCheck.Valid)
        {
            return JsonReply.DatabaseError(StatusCodes.Status401Unauthorized, TokenMessage(token.Check));
        }

        var silent = request.Query["print"].ToString() == "silent";
        // The method pattern binds before &&, so the length test applies to PUT, PATCH and POST
        // alike. DELETE never counts as large; its body is not read.
        var large = request.Method is "PUT" or "PATCH" or "POST" && LargeWrites.IsLarge(request.ContentLength);
        // Taken before the body is read and held until this method returns, so it spans both
        // reading and writing. Null means either that no turn was needed or that none was given,
        // hence the test of both values below.
        using var turn = large ? await largeWrites.EnterAsync(token.UserId, context.RequestAborted) : null;
        if (large && turn is null)
        {
            return JsonReply.DatabaseError(StatusCodes.Status429TooManyRequests,
                "Another large write of this user is under way: send one at a time.");
        }

        // May store null for a small request; WriteAsync's type test then fails and it writes
        // without a turn.
        context.Items[typeof(LargeWrites.Turn)] = turn;

        var reply = request.Method switch
        {
            "GET" => await GetAsync(context, path, token),
            "PUT" => await PutAsync(request, path, token.UserId, await JsonBody.ReadAsync(request)),
            "DELETE" => await PutAsync(request, path, token.UserId, new JsonBody(null, true)),
            "PATCH" => await PatchAsync(request, path, token.UserId),
            "POST" => await PushAsync(request, path, token.UserId),
            _ => JsonReply.DatabaseError(StatusCodes.Status405MethodNotAllowed, "Method not allowed"),
        };
        // Errors keep their text under print=silent, and the null of a served stream fails the
        // pattern and stays null. Headers already set, such as ETag, still go out with the 204.
        return silent && reply is IStatusCodeHttpResult { StatusCode: 200 }
            ? Results.NoContent()
            : reply;
    }

    private async Task<IResult?> GetAsync(HttpContext context, DbPath path, VerifiedToken token)
    {
        var (query, error) = Query.Parse(context.Request.Query);
        if (query is null)
        {
            return JsonReply.DatabaseError(StatusCodes.Status400BadRequest, error!);
        }

        var streaming = EventStream.IsRequested(context.Request);
        if (!rules.CanRead(token.UserId, path))
        {
            if (!streaming)
            {
                return JsonReply.DatabaseError(StatusCodes.Status403Forbidden, PermissionDenied);
            }

            // The refusal is written to the response here, so null must follow to keep HandleAsync
            // from executing a second reply.
            await EventStream.RefuseAsync(context.Response, PermissionDenied, context.RequestAborted);
            return null;
        }
        if (query.OrderChild is { } child && !rules.IndexedChildren(path).Contains(child.Key))
        {
            return JsonReply.DatabaseError(StatusCodes.Status400BadRequest,
                $"Index not defined, add \".indexOn\": \"{child.Key}\", for path \"{path}\", to the rules");
        }

        if (streaming)
        {
            // Comes after the index check, so a stream ordered by an unindexed child gets the
            // index error instead.
            if (query.IsOrdered || query.Shallow)
            {
                return JsonReply.DatabaseError(StatusCodes.Status400BadRequest, "Queries are not supported on event streams");
            }

            await eventStream.ServeAsync(context, path, token);
            return null;
        }

        var value = database.Read(path);
        if (context.Request.Headers["X-Firebase-ETag"].ToString() == "true")
        {
            // Hashes the whole node before the query narrows it, so the tag does not depend on the
            // query.
            context.Response.Headers.ETag = ETag.Of(JsonTree.ToJsonText(value));
        }

        return JsonReply.Ok(query.Apply(value));
    }

    private async Task<IResult> PutAsync(HttpRequest request, DbPath path, string userId, JsonBody body)
    {
        if (!body.IsValid)
        {
            return Unreadable(body, InvalidJson);
        }

        // An empty header counts as absent, which makes the write unconditional.
        var ifMatch = request.Headers.IfMatch.ToString() is { Length: > 0 } tag ? tag : null;
        if (!rules.CanWrite(userId, path, body.Value, ifMatch is not null))
        {
            return JsonReply.DatabaseError(StatusCodes.Status403Forbidden, PermissionDenied);
        }

        // Passed as a function because Put flattens the value and may throw InvalidDataException,
        // which WriteAsync turns into a 400.
        return await WriteAsync(request, userId, () => DatabaseChange.Put(path, body.Value), ifMatch);
    }

    private async Task<IResult> PatchAsync(HttpRequest request, DbPath path, string userId)
    {
        if (request.Headers.IfMatch.Count > 0)
        {
            return JsonReply.DatabaseError(StatusCodes.Status400BadRequest, "if-match is only supported on PUT and DELETE");
        }

        var body = await JsonBody.ReadAsync(request);
        // JSON null, a list or a primitive can parse and still be refused here, since an update
        // needs named children.
        if (!body.IsValid || body.Value is not JsonObject children)
        {
            return Unreadable(body, "Invalid data; couldn't parse JSON object.");
        }

        if (children.Count > MaxUpdatePaths)
        {
            return JsonReply.DatabaseError(StatusCodes.Status400BadRequest,
                $"Too many paths in one update: at most {MaxUpdatePaths} are allowed.");
        }

        var ct = request.HttpContext.RequestAborted;
        var updates = new List<(DbPath Relative, JsonNode? Value)>();
        foreach (var (key, value) in children)
        {
            ct.ThrowIfCancellationRequested();
            // A key may be a deep path such as "a/b". The pattern refuses both an invalid key
            // (null) and one like "/", which parses to the root and would replace the whole node.
            if (DbPath.TryParse(key) is not { IsRoot: false } relative)
            {
                return JsonReply.DatabaseError(StatusCodes.Status400BadRequest, $"Invalid key \"{key}\" in update");
            }

            // Judged at the child's full path; one refusal ends the update before any change is
            // built.
            if (!rules.CanWrite(userId, path.Append(relative), value, conditionalReplace: false))
            {
                return JsonReply.DatabaseError(StatusCodes.Status403Forbidden, PermissionDenied);
            }

            updates.Add((relative, value));
        }
        // HeroRecordRules relies on this: it takes the first write covering a node as the node's
        // whole new value. "a/b" and "a//b" also clash, as empty segments are dropped.
        if (FirstOverlap(updates.Select(update => update.Relative)) is { } overlapping)
        {
            return JsonReply.DatabaseError(StatusCodes.Status400BadRequest, $"Path \"{overlapping.Key}\" overlaps another path in the update");
        }

        if (updates.Count == 0)
        {
            return JsonReply.Ok(new JsonObject());
        }

        return await WriteAsync(request, userId, () => DatabaseChange.Patch(path, updates, ct), ifMatch: null);
    }

    /// <summary>
    /// A path lying at or inside another, found in one sort: in segment order a path's descendants follow it
    /// directly, so comparing neighbours is enough.
    /// </summary>
    private static DbPath? FirstOverlap(IEnumerable<DbPath> paths)
    {
        DbPath? previous = null;
        // Plain text order would not do: "a-b" sorts between "a" and "a/b" because '-' precedes
        // '/', hiding the overlap from a comparison of neighbours.
        foreach (var path in paths.Order(SegmentOrder.Instance))
        {
            if (previous is not null && previous.IsAncestorOrSelfOf(path))
            {
                return path;
            }

            previous = path;
        }
        return null;
    }

    private async Task<IResult> PushAsync(HttpRequest request, DbPath path, string userId)
    {
        var body = await JsonBody.ReadAsync(request);
        if (!body.IsValid)
        {
            return Unreadable(body, InvalidJson);
        }

        // The name is needed before the permission check, which judges the new child's path and
        // not its parent's.
        var name = pushIds.Next();
        var child = path.Child(name);
        if (!rules.CanWrite(userId, child, body.Value, conditionalReplace: false))
        {
            return JsonReply.DatabaseError(StatusCodes.Status403Forbidden, PermissionDenied);
        }

        var written = await WriteAsync(request, userId, () => DatabaseChange.Put(child, body.Value), ifMatch: null);
        // Success answers with the generated name instead of the stored value; failures pass
        // through unchanged.
        return written is IStatusCodeHttpResult { StatusCode: 200 } ? JsonReply.Ok(new JsonObject { ["name"] = name }) : written;
    }

    /// <summary>
    /// Callers check CanWrite first; this adds the judgement of RefusalOf, which needs the
    /// normalized change and stored values.
    /// </summary>
    private async Task<IResult> WriteAsync(HttpRequest request, string userId, Func<DatabaseChange> makeChange, string? ifMatch)
    {
        DatabaseChange change;
        try
        {
            change = makeChange();
        }
        catch (InvalidDataException e)
        {
            return JsonReply.DatabaseError(StatusCodes.Status400BadRequest, e.Message);
        }
        var ct = request.HttpContext.RequestAborted;
        // A local function rather than a started task, because a turn is handed the work to run
        // itself.
        Task<WriteOutcome> Write() => database.WriteAsync(change, ifMatch, (written, stored) => rules.RefusalOf(userId, written, stored), ct);
        var outcome = request.HttpContext.Items[typeof(LargeWrites.Turn)] is LargeWrites.Turn turn
            ? await turn.WriteAsync(Write, ct)
            : await Write();
        if (outcome.Refusal is { } refusal)
        {
            return JsonReply.DatabaseError(StatusCodes.Status403Forbidden, refusal);
        }

        // Set before the outcome is split, so a 412 carries the tag too when there is one.
        if (outcome.ETag is { } tag)
        {
            request.HttpContext.Response.Headers.ETag = tag;
        }

        // A write that was not applied answers 412 with the outcome's current value as the body.
        return outcome.Applied
            ? JsonReply.Ok(outcome.Current)
            : JsonReply.Raw(StatusCodes.Status412PreconditionFailed, JsonTree.ToJsonText(outcome.Current));
    }

    /// <summary>
    /// TooWide is tested first, so an oversized body gets 413 rather than the caller's parse
    /// message.
    /// </summary>
    private static IResult Unreadable(JsonBody body, string invalid) => body.TooWide
        ? JsonReply.DatabaseError(StatusCodes.Status413PayloadTooLarge, $"Too many values in one write: at most {JsonBody.MaxValues} are allowed.")
        : JsonReply.DatabaseError(StatusCodes.Status400BadRequest, invalid);

    private static string TokenMessage(TokenCheck check) => check switch
    {
        TokenCheck.Expired => "Auth token is expired",
        TokenCheck.Invalid => "Could not parse auth token.",
        _ => PermissionDenied,
    };
}
