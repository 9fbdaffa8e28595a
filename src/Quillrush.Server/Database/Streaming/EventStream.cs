using System.Text;
using System.Text.Json.Nodes;
using Quillrush.Server.Auth;
using Quillrush.Server.Hosting;

namespace Quillrush.Server.Database.Streaming;

/// <summary>Serves one server-sent event stream on a node until the client leaves or its token expires.</summary>
public sealed class EventStream(RealtimeDatabase database, BackendOptions options, IHostApplicationLifetime lifetime)
{
    public const string ContentType = "text/event-stream";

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
        var ct = streamEnd.Token;
        var response = context.Response;
        var (snapshot, listener) = await database.ListenAsync(path, ct);
        try
        {
            StartResponse(response);
            await WriteAsync(response, ListenerHub.Event("put", DbPath.Root, snapshot), ct);
            await RelayAsync(response, listener, token.ExpiresAt, ct);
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

    private async Task RelayAsync(HttpResponse response, Listener listener, DateTimeOffset tokenExpiry, CancellationToken ct)
    {
        var time = options.TimeProvider;
        var keepAlive = TimeSpan.FromSeconds(options.KeepAliveSeconds);
        var nextEvent = listener.Events.WaitToReadAsync(ct).AsTask();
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
                    await WriteAsync(response, new StreamEvent("keep-alive", "null"), ct);
                continue;
            }
            await waitCancel.CancelAsync();
            if (!await nextEvent)
            {
                if (listener.FellBehind)
                    await WriteAsync(response, new StreamEvent("cancel", "\"listener fell too far behind\""), ct);
                return;
            }
            while (listener.Events.TryRead(out var streamEvent))
                await WriteAsync(response, streamEvent, ct);
            nextEvent = listener.Events.WaitToReadAsync(ct).AsTask();
        }
    }

    private static void StartResponse(HttpResponse response)
    {
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = ContentType;
        response.Headers.CacheControl = "no-cache";
    }

    private static async Task WriteAsync(HttpResponse response, StreamEvent streamEvent, CancellationToken ct)
    {
        await response.Body.WriteAsync(Encoding.UTF8.GetBytes($"event: {streamEvent.Name}\ndata: {streamEvent.Data}\n\n"), ct);
        await response.Body.FlushAsync(ct);
    }
}
