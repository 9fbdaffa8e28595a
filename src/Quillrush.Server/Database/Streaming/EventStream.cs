using System.Text.Json.Nodes;
using Quillrush.Server.Auth;

namespace Quillrush.Server.Database.Streaming;

/// <summary>Serves one server-sent event stream on a node until the client leaves or its token expires.</summary>
public sealed class EventStream(RealtimeDatabase database, BackendOptions options, IHostApplicationLifetime lifetime)
{
    public const string ContentType = "text/event-stream";

    private const int WriteSlice = 16 * 1024;
    private static readonly TimeSpan CancelPatience = TimeSpan.FromSeconds(2);
    private static readonly StreamEvent FellBehindEvent = new("cancel", "\"listener fell too far behind\"");

    public static bool IsRequested(HttpRequest request) =>
        request.Headers.Accept.Any(accept => accept?.Contains(ContentType, StringComparison.OrdinalIgnoreCase) == true);

    /// <summary>Answers a refused listen the way Firebase does on a stream: a cancel event.</summary>
    public static async Task RefuseAsync(HttpResponse response, string reason, CancellationToken ct)
    {
        StartResponse(response);
        await WriteAsync(response, new StreamEvent("cancel", JsonValue.Create(reason).ToJsonString()), ct);
    }

    public async Task ServeAsync(HttpContext context, DbPath path, VerifiedToken token)
    {
        // Streams never finish on their own; a stopping backend must end them rather than wait for them.
        using var streamEnd = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, lifetime.ApplicationStopping);
        var response = context.Response;
        var (snapshot, listener) = await database.ListenAsync(path, streamEnd.Token);
        // A listener dropped for falling behind stops at once, even in the middle of a write the client never reads.
        using var dropped = listener.Dropped.Register(streamEnd.Cancel);
        var ct = streamEnd.Token;
        try
        {
            StartResponse(response);
            await WriteAsync(response, ListenerHub.Event("put", DbPath.Root, snapshot), ct);
            await RelayAsync(response, listener, token.ExpiresAt, ct);
        }
        catch (OperationCanceledException) when (listener.FellBehind)
        {
            await SendCancelOrAbortAsync(context);
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            // The client left or the backend is stopping.
        }
        finally
        {
            database.StopListening(listener);
        }
    }

    /// <summary>Tells a dropped client why, if it still reads; one that does not is disconnected.</summary>
    private static async Task SendCancelOrAbortAsync(HttpContext context)
    {
        using var patience = new CancellationTokenSource(CancelPatience);
        try
        {
            await WriteAsync(context.Response, FellBehindEvent, patience.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or InvalidOperationException)
        {
            context.Abort();
        }
    }

    private async Task RelayAsync(HttpResponse response, Listener listener, DateTimeOffset tokenExpiry, CancellationToken ct)
    {
        var time = options.TimeProvider;
        var keepAlive = TimeSpan.FromSeconds(options.KeepAliveSeconds);
        var nextEvent = listener.WaitToReadAsync(ct).AsTask();
        while (true)
        {
            var untilExpiry = tokenExpiry - time.GetUtcNow();
            if (untilExpiry <= TimeSpan.Zero)
            {
                await WriteAsync(response, new StreamEvent("auth_revoked", "\"credential is no longer valid\""), ct);
                return;
            }
            using var waitCancel = CancellationTokenSource.CreateLinkedTokenSource(ct);
            var wait = Task.Delay(untilExpiry < keepAlive ? untilExpiry : keepAlive, time, waitCancel.Token);
            if (await Task.WhenAny(nextEvent, wait) == wait)
            {
                await wait;
                if (tokenExpiry > time.GetUtcNow())
                {
                    await WriteAsync(response, new StreamEvent("keep-alive", "null"), ct);
                }

                continue;
            }
            await waitCancel.CancelAsync();
            if (!await nextEvent)
            {
                return;
            }

            while (listener.TryRead(out var streamEvent))
            {
                await WriteAsync(response, streamEvent, ct);
            }

            nextEvent = listener.WaitToReadAsync(ct).AsTask();
        }
    }

    private static void StartResponse(HttpResponse response)
    {
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = ContentType;
        response.Headers.CacheControl = "no-cache";
    }

    /// <summary>
    /// Written in slices, each flushed: the server copies whatever is written into the connection's own buffer,
    /// so a large event written whole would be copied once per stream that is not reading.
    /// </summary>
    private static async Task WriteAsync(HttpResponse response, StreamEvent streamEvent, CancellationToken ct)
    {
        var frame = streamEvent.Frame;
        for (var at = 0; at < frame.Length; at += WriteSlice)
        {
            await response.Body.WriteAsync(frame.Slice(at, Math.Min(WriteSlice, frame.Length - at)), ct);
            await response.Body.FlushAsync(ct);
        }
    }
}
