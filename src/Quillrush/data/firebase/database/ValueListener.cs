using System.Collections.Concurrent;
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillrush.Engine.Core;

namespace Quillrush.Services.Firebase;

/// <summary>A node's new value (raw JSON, null when absent), or why listening stopped.</summary>
public sealed record ValueChange(string? Json, string? Error);

/// <summary>
/// Follows one node over the database's event stream and reports each new value on the context
/// that started listening (the main thread in the game). Dropped streams reconnect with back-off;
/// a refused listen is reported once and ends.
/// </summary>
public sealed class ValueListener : IDisposable
{
    public static readonly TimeSpan IdleLimit = TimeSpan.FromSeconds(90);
    private static readonly TimeSpan FirstRetryDelay = TimeSpan.FromMilliseconds(500);
    private static readonly TimeSpan MaxRetryDelay = TimeSpan.FromSeconds(30);
    private const int MaxRedirects = 5;

    private readonly DatabaseTransport _transport;
    private readonly DatabasePath _path;
    private readonly Action<ValueChange> _onChange;
    private readonly SynchronizationContext? _context;
    private readonly TimeProvider _time;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<ValueChange> _undelivered = new();
    private readonly object _delivering = new();
    private JsonNode? _value;
    private string? _lastRaised;
    private bool _raisedOnce;
    private bool _renewToken;
    private volatile bool _disposed;

    internal ValueListener(DatabaseTransport transport, DatabasePath path, Action<ValueChange> onChange, TimeProvider time)
    {
        _transport = transport;
        _path = path;
        _onChange = onChange;
        // Captured here because the constructor runs on the caller's thread; inside the background
        // task the caller's context would be gone.
        _context = SynchronizationContext.Current;
        _time = time;
        Completion = Task.Run(RunAsync);
    }

    /// <summary>Ends when listening stopped for good (disposed or refused).</summary>
    public Task Completion { get; }

    public void Dispose()
    {
        // Set as well as cancelling, so that changes already posted to the context are dropped
        // when their turn comes.
        _disposed = true;
        _stop.Cancel();
    }

    private async Task RunAsync()
    {
        var delay = FirstRetryDelay;
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                if (await ListenOnceAsync(_stop.Token).ConfigureAwait(false))
                {
                    delay = FirstRetryDelay;
                }
            }
            catch (OperationCanceledException) when (_stop.IsCancellationRequested)
            {
                return;
            }
            catch (FirebaseRequestException e)
            {
                Stop("listening to " + _path + " was refused: " + e.Message);
                return;
            }
            catch (Exception e) when (e is FirebaseUnreachableException or IOException or HttpRequestException or JsonException)
            {
                Logger.Warning($"Listener on {_path} lost its stream ({e.Message}); reconnecting in {delay.TotalSeconds:0.#} s");
            }

            try
            {
                // The wait also follows a stream that ended normally, so a server that closes
                // streams at once is not called in a tight loop.
                await Task.Delay(delay, _time, _stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }

            // Repeated failures wait 0.5, 1, 2, 4, 8 and 16 seconds, then 30, because doubling 16
            // would pass the limit.
            delay = delay * 2 < MaxRetryDelay ? delay * 2 : MaxRetryDelay;
        }
    }

    /// <summary>Serves one connection; true when it got as far as a stream.</summary>
    private async Task<bool> ListenOnceAsync(CancellationToken ct)
    {
        var token = await _transport.Auth.GetIdTokenAsync(_renewToken, ct).ConfigureAwait(false);
        // Cleared only once a token has arrived, so a failed renewal is asked for again on the
        // next connection.
        _renewToken = false;
        var url = _transport.Url(_path, string.Empty, token);
        for (var redirects = 0; ; redirects++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            request.Headers.Accept.ParseAdd("text/event-stream");
            // Returns once the headers are in; the body of an event stream stays open, so waiting
            // for all of it would hold back every event.
            using var response = await FirebaseHttp.SendAsync(_transport.Http, request, HttpCompletionOption.ResponseHeadersRead, ct)
                .ConfigureAwait(false);
            // Each hop needs a new request message, since one cannot be sent twice. Five redirects
            // are followed; a sixth falls through to the refusal below.
            if (response.StatusCode is HttpStatusCode.TemporaryRedirect && response.Headers.Location is { } next && redirects < MaxRedirects)
            {
                url = new Uri(new Uri(url), next).AbsoluteUri;
                continue;
            }

            if (response.StatusCode == HttpStatusCode.Unauthorized && token is not null)
            {
                _renewToken = true;
                // Thrown as unreachable rather than refused, so RunAsync reconnects with a new
                // token. A 401 without a token counts as a refusal and ends listening.
                throw new FirebaseUnreachableException("the token was refused; renewing it");
            }

            if (!response.IsSuccessStatusCode)
            {
                throw await FirebaseHttp.RefusalAsync(response, ct).ConfigureAwait(false);
            }

            await using var stream = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
            await foreach (var serverEvent in EventStreamReader.ReadAsync(stream, IdleLimit, ct).ConfigureAwait(false))
            {
                if (!Handle(serverEvent))
                {
                    break;
                }
            }

            return true;
        }
    }

    /// <summary>Applies one event; false when the stream must be reopened.</summary>
    private bool Handle(ServerEvent serverEvent)
    {
        switch (serverEvent.Name)
        {
            case "put":
            case "patch":
                var change = JsonNode.Parse(serverEvent.Data)?.AsObject() ?? throw new JsonException("empty change");
                // The event's path is relative to the listened node, and "/" is that node itself.
                var at = _path.Child(change["path"]?.GetValue<string>() ?? "/");
                var assignments = serverEvent.Name == "put"
                    ? [new NodeAssignment(at, change["data"]?.DeepClone())]
                    : NodeAssignment.FromPatch(at, change["data"]?.AsObject() ?? []);
                // All children of a patch are applied before the single Raise, so the callback
                // does not see a half-applied update.
                foreach (var assignment in assignments)
                {
                    _value = assignment.ApplyTo(_path, _value);
                }

                Raise(new ValueChange(_value?.ToJsonString(), null));
                return true;
            case "cancel":
                Stop("listening to " + _path + " was cancelled: " + serverEvent.Data);
                // Ends the loop in RunAsync. _disposed stays false, so the error raised just
                // before is still delivered.
                _stop.Cancel();
                return false;
            case "auth_revoked":
                _renewToken = true;
                return false;
            default:
                return true;
        }
    }

    private void Stop(string reason)
    {
        Logger.Error(reason);
        Raise(new ValueChange(null, reason));
    }

    private void Raise(ValueChange change)
    {
        if (change.Error is null && _raisedOnce && change.Json == _lastRaised)
        {
            return;
        }

        _raisedOnce = true;
        _lastRaised = change.Json;
        if (_context is null)
        {
            Deliver(change);
        }
        else
        {
            // A context may run posted work in any order (xUnit's, the thread pool's): each post delivers
            // whatever waits, oldest first, so values always arrive in the order they happened.
            _undelivered.Enqueue(change);
            _context.Post(_ => DeliverWaiting(), null);
        }
    }

    private void DeliverWaiting()
    {
        lock (_delivering)
        {
            while (_undelivered.TryDequeue(out var change))
            {
                Deliver(change);
            }
        }
    }

    private void Deliver(ValueChange change)
    {
        if (_disposed)
        {
            return;
        }

        try
        {
            _onChange(change);
        }
        catch (Exception e)
        {
            // Caught so that a failing callback ends neither the stream nor the context's thread.
            Logger.Error($"A value listener on {_path} failed: {e.Message}");
        }
    }
}
