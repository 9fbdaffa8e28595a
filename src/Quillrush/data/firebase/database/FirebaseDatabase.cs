using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillrush.Engine.Core;

namespace Quillrush.Services.Firebase;

/// <summary>
/// The realtime database with offline persistence: reads fall back to the last-known values while the
/// database is unreachable, and writes go through the durable <see cref="WriteQueue"/> in order.
/// </summary>
public sealed class FirebaseDatabase : IDisposable
{
    /// <summary>A contended transaction gives up after this many conditional writes.</summary>
    public const int MaxTransactionAttempts = 25;

    private readonly DatabaseTransport _transport;
    private readonly OfflineCache _cache;
    private readonly WriteQueue _queue;
    private readonly TimeProvider _time;
    private readonly List<ValueListener> _listeners = [];

    public FirebaseDatabase(DatabaseTransport transport, string persistenceFolder, TimeProvider time)
    {
        _transport = transport;
        _time = time;
        PushIds = new PushIdGenerator(time);
        _cache = new OfflineCache(Path.Combine(persistenceFolder, "cache"));
        // Built last: the queue may start sending saved writes from its constructor, and those
        // callbacks use _transport and _cache.
        _queue = new WriteQueue(Path.Combine(persistenceFolder, "pending-writes.json"), SendAsync, ApplySent, time);
    }

    public PushIdGenerator PushIds { get; }

    /// <summary>Writes not yet acknowledged by the database.</summary>
    public int PendingWriteCount => _queue.Count;

    public DatabaseReference RootReference => new(this, DatabasePath.Root);

    public DatabaseReference GetReference(string path) => new(this, DatabasePath.Parse(path));

    public void Dispose()
    {
        lock (_listeners)
        {
            // A stopped listener removes itself in a continuation on another thread, which waits
            // for this lock, so the list does not change during the loop.
            _listeners.ForEach(listener => listener.Dispose());
            _listeners.Clear();
        }

        _queue.Dispose();
    }

    internal async Task<string?> ReadAsync(DatabasePath path, string query, Func<JsonNode?, JsonNode?> arrange, CancellationToken ct)
    {
        JsonNode? value;
        var waiting = _queue.Waiting();
        try
        {
            var reply = await _transport.SendAsync(HttpMethod.Get, path, query, null, ct: ct).ConfigureAwait(false);
            value = arrange(ParseReply(reply.Body));
            if (query.Length == 0)
            {
                // A write that landed while this read was on its way may be missing from the reply, and is no longer
                // queued to be laid over it: laid over it here, the player reads what they saved.
                var still = _queue.Waiting();
                value = WriteQueue.Apply(waiting.Where(write => !still.Any(w => ReferenceEquals(w, write))), path, value, out _);
            }

            _cache.Store(path, query, value);
            _queue.Wake();
        }
        catch (FirebaseRequestException)
        {
            // A refusal still shows the database is back.
            _queue.Wake();
            throw;
        }
        catch (FirebaseUnreachableException)
        {
            if (!_cache.TryGet(path, query, out value) && !(query.Length == 0 && IsCovered(path)))
            {
                throw;
            }

            Logger.Warning($"Database unreachable: {path} is read from the offline copy");
        }

        if (query.Length == 0)
        {
            value = _queue.Overlay(path, value, out _);
        }

        return value?.ToJsonString();
    }

    /// <summary>
    /// A malformed value throws ArgumentException straight from this call, not through the returned
    /// task.
    /// </summary>
    internal Task<WriteOutcome> WriteAsync(WriteKind kind, DatabasePath path, string? json) =>
        _queue.Enqueue(PendingWrite.Create(kind, path, json));

    /// <summary>
    /// Writes the offline copy of each node back to the database, with the queued writes laid over it: for a
    /// database that lost its data (a store replaced after damage) the player's last known records return.
    /// The writes go through the durable queue, after the writes already waiting there. The number of nodes written.
    /// </summary>
    public int RestoreFromOfflineCopy(IEnumerable<string> paths)
    {
        var restored = 0;
        foreach (var path in paths.Select(DatabasePath.Parse))
        {
            // A node that is not cached, or that is null once the queued writes are applied, is
            // skipped, so a restore never queues a removal.
            if (!_cache.TryGet(path, string.Empty, out var cached) || _queue.Overlay(path, cached, out _) is not { } value)
            {
                continue;
            }

            _ = _queue.Enqueue(PendingWrite.Create(WriteKind.Put, path, value.ToJsonString()));
            restored++;
        }

        return restored;
    }

    /// <summary>
    /// Optimistic loop: read the value with its ETag, let update decide, then write only if the
    /// ETag still matches. A 412 reply brings the current value and a new ETag, so the next attempt
    /// needs no extra read. The update function can run up to 25 times and must tolerate being
    /// repeated.
    /// </summary>
    internal async Task<TransactionOutcome> RunTransactionAsync(DatabasePath path, Func<string?, TransactionResult> update, CancellationToken ct)
    {
        var reply = await _transport.SendAsync(HttpMethod.Get, path, string.Empty, null, wantETag: true, ct: ct).ConfigureAwait(false);
        var current = ParseReply(reply.Body)?.ToJsonString();
        var etag = reply.ETag ?? throw new FirebaseRequestException((int)reply.Status, "the database sent no ETag for " + path);
        for (var attempt = 0; attempt < MaxTransactionAttempts; attempt++)
        {
            var decision = update(current);
            if (!decision.IsSuccess)
            {
                return new TransactionOutcome(false, current);
            }

            var method = decision.Json is null ? HttpMethod.Delete : HttpMethod.Put;
            var written = await _transport.SendAsync(method, path, string.Empty, decision.Json, ifMatch: etag, ct: ct).ConfigureAwait(false);
            if (written.Status != HttpStatusCode.PreconditionFailed)
            {
                // The queue's ApplySent does not run for transactions, so the cache is updated
                // here.
                _cache.Apply(new NodeAssignment(path, ParseReply(decision.Json ?? "null")), remember: true);
                return new TransactionOutcome(true, decision.Json);
            }

            current = ParseReply(written.Body)?.ToJsonString();
            etag = written.ETag ?? throw new FirebaseRequestException(412, "the database sent no ETag with its refusal for " + path);
        }

        throw new FirebaseRequestException(412, $"the transaction on {path} gave up after {MaxTransactionAttempts} contended attempts");
    }

    internal ValueListener Listen(DatabasePath path, Action<ValueChange> onChange)
    {
        var listener = new ValueListener(_transport, path, onChange, _time);
        lock (_listeners)
        {
            _listeners.Add(listener);
        }

        listener.Completion.ContinueWith(_ =>
        {
            lock (_listeners)
            {
                _listeners.Remove(listener);
            }
        }, TaskScheduler.Default);
        return listener;
    }

    private bool IsCovered(DatabasePath path)
    {
        _queue.Overlay(path, null, out var covered);
        return covered;
    }

    private async Task SendAsync(PendingWrite write, CancellationToken ct) =>
        await _transport.SendAsync(write.Method, write.NodePath, "print=silent", write.Body, ct: ct).ConfigureAwait(false);

    private void ApplySent(PendingWrite write)
    {
        foreach (var assignment in write.Assignments())
        {
            // A put or delete states the node's whole value, so it is kept even if the node was
            // never read. The children of a patch only update entries that are already cached.
            _cache.Apply(assignment, remember: write.Kind != WriteKind.Patch);
        }
    }

    private static JsonNode? ParseReply(string body)
    {
        try
        {
            return body.Length == 0 ? null : JsonNode.Parse(body);
        }
        catch (JsonException e)
        {
            // Thrown as a request failure, so ReadAsync passes it on instead of answering from the
            // offline copy.
            throw new FirebaseRequestException(200, "the database sent unreadable JSON: " + e.Message);
        }
    }
}
