using System.Data.Common;
using System.Text.Json.Nodes;
using System.Threading.Channels;
using Quillrush.Server.Database.Streaming;
using Quillrush.Server.Persistence;

namespace Quillrush.Server.Database;

/// <summary>
/// The outcome of a write: applied (with the node's new ETag for a conditional write), refused because the
/// node's ETag no longer matched (with the node's current value), or refused by a value rule with its reason.
/// </summary>
public sealed record WriteOutcome(bool Applied, string? ETag, JsonNode? Current, string? Refusal = null);

/// <summary>Why a change may not be stored over the stored data; null when it may.</summary>
public delegate string? WriteCheck(DatabaseChange change, StoredValue stored);

/// <summary>
/// Reads, writes and listens on the tree. One writer stores every write in arrival order: the writes waiting
/// when it comes round are checked and stored one after the other in one transaction (group commit), each
/// seeing the ones before it, and are acknowledged only once that transaction is committed. So a conditional
/// write's check and store are one step, and listeners see changes in commit order with no gap after their
/// first snapshot.
/// </summary>
public sealed class RealtimeDatabase : IDisposable
{
    /// <summary>The most writes one transaction takes; more wait for the next.</summary>
    public const int MaxGroup = 256;

    private readonly NodeStore _store;
    private readonly ListenerHub _hub;
    private readonly IChangeFeed _feed;
    private readonly DbConnection _connection;
    private readonly NodeWriter _nodes;
    private readonly Channel<Request> _requests = Channel.CreateUnbounded<Request>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _writer;

    public RealtimeDatabase(NodeStore store, ListenerHub hub, IChangeFeed feed, RecordDatabase database)
    {
        _store = store;
        _hub = hub;
        _feed = feed;
        _connection = database.Open();
        _nodes = new NodeWriter(_connection);
        _writer = Task.Run(WriteGroupsAsync);
    }

    public JsonNode? Read(DbPath path) => _store.Read(path);

    public Task<WriteOutcome> WriteAsync(DatabaseChange change, string? ifMatch, WriteCheck? check, CancellationToken ct) =>
        Enqueue(new Write(change, ifMatch, check, ct));

    /// <summary>Registers a listener and reads its first snapshot with no write in between.</summary>
    public async Task<(JsonNode? Snapshot, Listener Listener)> ListenAsync(DbPath path, CancellationToken ct)
    {
        var listen = new Listen(path, ct);
        await Enqueue(listen);
        return (listen.Snapshot, listen.Listener!);
    }

    public void StopListening(Listener listener) => _hub.Remove(listener);

    public void Dispose()
    {
        _requests.Writer.TryComplete();
        _writer.Wait();
        _nodes.Dispose();
        _connection.Dispose();
    }

    private Task<WriteOutcome> Enqueue(Request request)
    {
        ObjectDisposedException.ThrowIf(!_requests.Writer.TryWrite(request), this);

        return request.Done.Task;
    }

    private async Task WriteGroupsAsync()
    {
        var group = new List<Write>(MaxGroup);
        while (await _requests.Reader.WaitToReadAsync())
        {
            if (_requests.Reader.TryPeek(out var next) && next is Listen listen)
            {
                // Between groups: a snapshot must hold exactly the writes its listener will not be told about.
                _requests.Reader.TryRead(out _);
                if (!Cancelled(listen))
                {
                    StartListening(listen);
                }

                continue;
            }
            Commit(group);
        }
    }

    /// <summary>Takes the writes waiting, up to the next listener, which must see them stored first.</summary>
    private void TakeWrites(List<Write> group)
    {
        while (group.Count < MaxGroup && _requests.Reader.TryPeek(out var next) && next is Write write)
        {
            _requests.Reader.TryRead(out _);
            if (!Cancelled(write))
            {
                group.Add(write);
            }
        }
    }

    /// <summary>Nobody waits for it any more: the client went away before it was stored.</summary>
    private static bool Cancelled(Request request)
    {
        if (!request.Cancellation.IsCancellationRequested)
        {
            return false;
        }

        request.Done.TrySetCanceled(request.Cancellation);
        return true;
    }

    private void StartListening(Listen listen)
    {
        try
        {
            (listen.Snapshot, listen.Listener) = _feed.Listen(_connection, listen.Path);
            listen.Done.TrySetResult(new WriteOutcome(true, null, null));
        }
        catch (Exception e)
        {
            listen.Done.TrySetException(e);
        }
    }

    /// <summary>
    /// Stores the writes waiting in one transaction; a write that fails alone is rolled back alone. They are taken
    /// once the transaction holds the store: with a shared database that may mean waiting for other nodes, and a
    /// conditional write that arrived meanwhile is checked against their writes here, not a group later.
    /// </summary>
    private void Commit(List<Write> group)
    {
        WriteOutcome?[] outcomes;
        Exception?[] failures;
        try
        {
            using (var transaction = _connection.BeginTransaction())
            {
                _feed.BeginGroup(_connection);
                TakeWrites(group);
                outcomes = new WriteOutcome?[group.Count];
                failures = new Exception?[group.Count];
                for (var i = 0; i < group.Count; i++)
                {
                    transaction.Save("write");
                    try
                    {
                        outcomes[i] = Apply(transaction, group[i]);
                        transaction.Release("write");
                    }
                    catch (Exception e) when (e is DbException or InvalidOperationException or InvalidDataException)
                    {
                        transaction.Rollback("write");
                        failures[i] = e;
                    }
                }
                transaction.Commit();
            }
        }
        catch (Exception e)
        {
            if (group.Count == 0)
            {
                // The transaction did not even start (the store is out of reach): the writes waiting fail now
                // rather than the writer spinning on them.
                TakeWrites(group);
            }

            foreach (var write in group)
            {
                write.Done.TrySetException(e);
            }

            group.Clear();
            return;
        }

        _feed.Committed([.. group.Where((_, i) => outcomes[i] is { Applied: true }).Select(write => write.Change)]);
        for (var i = 0; i < group.Count; i++)
        {
            if (failures[i] is { } failure)
            {
                group[i].Done.TrySetException(failure);
            }
            else
            {
                group[i].Done.TrySetResult(outcomes[i]!);
            }
        }
        group.Clear();
    }

    private WriteOutcome Apply(DbTransaction transaction, Write write)
    {
        var change = write.Change;
        if (write.IfMatch is not null)
        {
            var current = _store.Read(_connection, change.BasePath);
            var currentTag = ETag.Of(JsonTree.ToJsonText(current));
            if (!ETag.Matches(write.IfMatch, currentTag))
            {
                return new WriteOutcome(false, currentTag, current);
            }
        }
        if (write.Check?.Invoke(change, path => _store.Read(_connection, path)) is { } refusal)
        {
            return new WriteOutcome(false, null, null, refusal);
        }

        _nodes.Apply(transaction, change.Sets.Select(set => set.Set).ToList());
        _feed.Record(_connection, change);
        // Conditional writes are whole-node replacements, so the new value is the written data.
        var newTag = write.IfMatch is null ? null : ETag.Of(JsonTree.ToJsonText(change.Data));
        return new WriteOutcome(true, newTag, change.Data);
    }

    private abstract class Request(CancellationToken cancellation)
    {
        public CancellationToken Cancellation { get; } = cancellation;

        public TaskCompletionSource<WriteOutcome> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    private sealed class Write(DatabaseChange change, string? ifMatch, WriteCheck? check, CancellationToken ct) : Request(ct)
    {
        public DatabaseChange Change { get; } = change;

        public string? IfMatch { get; } = ifMatch;

        public WriteCheck? Check { get; } = check;
    }

    private sealed class Listen(DbPath path, CancellationToken ct) : Request(ct)
    {
        public DbPath Path { get; } = path;

        public JsonNode? Snapshot { get; set; }

        public Listener? Listener { get; set; }
    }
}
