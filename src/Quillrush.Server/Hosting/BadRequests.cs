namespace Quillrush.Server.Hosting;

/// <summary>
/// A client's malformed or oversized request is answered with its 4xx and logged in one line: anyone can
/// send them, so they must neither look like server faults nor fill the log with stack traces.
/// </summary>
public static class BadRequests
{
    public static Func<HttpContext, RequestDelegate, Task> RefuseQuietly(ILogger logger) => async (context, next) =>
    {
        try
        {
            await next(context);
        }
        catch (BadHttpRequestException e)
        {
            // The path only: the query carries the caller's token.
            logger.LogWarning("Refused a bad request {Method} {Path}: {Status} {Reason}",
                context.Request.Method, context.Request.Path.Value, e.StatusCode, e.Message);
            if (context.Response.HasStarted)
            {
                return;
            }

            var reply = context.Request.Path.StartsWithSegments(Database.DatabaseEndpoints.Prefix)
                ? JsonReply.DatabaseError(e.StatusCode, e.Message)
                : JsonReply.ApiError(e.StatusCode, e.Message);
            await reply.ExecuteAsync(context);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away; there is nobody to answer.
        }
    };
}
