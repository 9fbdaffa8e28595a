using Microsoft.Data.Sqlite;

namespace Quillrush.Server.Hosting;

/// <summary>
/// A client's malformed or oversized request is answered with its 4xx and logged in one line: anyone can
/// send them, so they must neither look like server faults nor fill the log with stack traces. A full disk is
/// answered 507 and logged the same way: every write fails alike until room is made, and a stack per request
/// would only fill what is left.
/// </summary>
public static class BadRequests
{
    public const string DiskFull = "The server's disk is full: the write was not stored.";

    // SQLITE_FULL, and ENOSPC as .NET reports it on Unix (the errno) and on Windows (ERROR_DISK_FULL, ERROR_HANDLE_DISK_FULL).
    private const int SqliteFull = 13;
    private static readonly int[] NoSpaceResults = [28, 112, 39, unchecked((int)0x80070070), unchecked((int)0x80070027)];

    public static Func<HttpContext, RequestDelegate, Task> RefuseQuietly(ILogger logger) => async (context, next) =>
    {
        try
        {
            await next(context);
            if (context.Response.StatusCode is StatusCodes.Status400BadRequest or StatusCodes.Status413PayloadTooLarge)
            {
                // Refusals the endpoints answer themselves (a bad query, a body that is no JSON) get their line too.
                logger.LogWarning("Refused a bad request {Method} {Path}: {Status}", context.Request.Method, context.Request.Path.Value,
                    context.Response.StatusCode);
            }
        }
        catch (BadHttpRequestException e)
        {
            // The path only: the query carries the caller's token.
            logger.LogWarning("Refused a bad request {Method} {Path}: {Status} {Reason}",
                context.Request.Method, context.Request.Path.Value, e.StatusCode, e.Message);
            await ReplyAsync(context, e.StatusCode, e.Message);
        }
        catch (Exception e) when (IsDiskFull(e))
        {
            logger.LogError("Refused a write {Method} {Path}: the disk is full ({Reason})",
                context.Request.Method, context.Request.Path.Value, e.Message);
            await ReplyAsync(context, StatusCodes.Status507InsufficientStorage, DiskFull);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away; there is nobody to answer.
        }
    };

    public static bool IsDiskFull(Exception e) => e switch
    {
        SqliteException sqlite => sqlite.SqliteErrorCode == SqliteFull,
        IOException io => NoSpaceResults.Contains(io.HResult),
        AggregateException { InnerExceptions: [var inner] } => IsDiskFull(inner),
        _ => e.InnerException is { } inner && IsDiskFull(inner),
    };

    private static async Task ReplyAsync(HttpContext context, int status, string message)
    {
        if (context.Response.HasStarted)
        {
            return;
        }

        var reply = context.Request.Path.StartsWithSegments(Database.DatabaseEndpoints.Prefix)
            ? JsonReply.DatabaseError(status, message)
            : JsonReply.ApiError(status, message);
        await reply.ExecuteAsync(context);
    }
}
