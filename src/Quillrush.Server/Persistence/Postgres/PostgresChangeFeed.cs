using System.Collections.Concurrent;
using System.Data;
using System.Data.Common;
using System.Text.Json.Nodes;
using System.Threading.Channels;
using Npgsql;
using Quillrush.Server.Database;
using Quillrush.Server.Database.Streaming;

namespace Quillrush.Server.Persistence.Postgres;

/// <summary>
/// Every node's writes reach this node's listeners in commit order. Writers of all nodes take one lock per
/// group, so the change log's sequence numbers follow commit order; a commit notifies the others (the payload
/// carries nothing, PostgreSQL limits its size) and each reads the log from the last number it published.
/// Its own changes are published from memory at once, the others' as their notification (or a poll) arrives.
/// </summary>
public sealed class PostgresChangeFeed : IChangeFeed
{
    private const string Channel = "quillrush_changes";
    private const int ReadBatch = 256;
    private static readonly TimeSpan Poll = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan Kept = TimeSpan.FromMinutes(10);

    private readonly PostgresDatabase _database;
    private readonly NodeStore _store;
    private readonly ListenerHub _hub;
    private readonly ILogger _logger;
    private readonly string _node = Guid.NewGuid().ToString("N");
    private readonly Lock _publishLock = new();
    private readonly ConcurrentDictionary<long, DatabaseChange> _own = new();
    private readonly List<long> _pending = [];
    private readonly Channel<bool> _wake = System.Threading.Channels.Channel.CreateBounded<bool>(
        new BoundedChannelOptions(1) { FullMode = BoundedChannelFullMode.DropWrite });
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _listening;
    private readonly Task _pumping;
    private long _published;
    private long _groupStart;
    private DateTimeOffset _pruned = DateTimeOffset.MinValue;

    public PostgresChangeFeed(PostgresDatabase database, NodeStore store, ListenerHub hub, ILogger<PostgresChangeFeed> logger)
    {
        _database = database;
        _store = store;
        _hub = hub;
        _logger = logger;
        using (var connection = database.Open())
        {
            _published = LastSequence(connection);
        }

        _listening = Task.Run(ListenAsync);
        _pumping = Task.Run(PumpAsync);
    }

    public void BeginGroup(DbConnection connection)
    {
        // Left by a group whose commit failed: those numbers never became visible.
        foreach (var seq in _pending)
        {
            _own.TryRemove(seq, out _);
        }

        _pending.Clear();
        _database.HoldLock(connection, "db_writer");
        using (var notify = connection.Command("SELECT pg_notify(@channel, '')").With("@channel", Channel))
        {
            notify.ExecuteNonQuery();
        }

        // Under the lock every change up to here is committed: what this node has not published is others'.
        _groupStart = LastSequence(connection);
    }

    public void Record(DbConnection connection, DatabaseChange change)
    {
        using var insert = connection.Command("INSERT INTO db_changes (node, change) VALUES (@node, @change) RETURNING seq")
            .With("@node", _node).With("@change", ChangeRecord.ToText(change));
        var seq = (long)insert.ExecuteScalar()!;
        _own[seq] = change;
        _pending.Add(seq);
    }

    public void Committed(IReadOnlyList<DatabaseChange> changes)
    {
        try
        {
            lock (_publishLock)
            {
                if (_published < _groupStart)
                {
                    using var connection = _database.Open();
                    Drain(connection, _groupStart);
                }

                foreach (var seq in _pending.Where(seq => seq > _published))
                {
                    if (_own.TryRemove(seq, out var change))
                    {
                        _hub.Publish(change);
                    }

                    _published = seq;
                }
            }
        }
        catch (Exception e) when (e is NpgsqlException or TimeoutException)
        {
            // The group is stored; its changes wait in memory, in order, for the pump's next read of the log.
            ReadFailed(e);
        }

        _pending.Clear();
    }

    public (JsonNode? Snapshot, Listener Listener) Listen(DbConnection connection, DbPath path)
    {
        lock (_publishLock)
        {
            // One snapshot for the node and the log: the listener is told of exactly what follows its first value.
            using var transaction = connection.BeginTransaction(IsolationLevel.RepeatableRead);
            var upTo = LastSequence(connection);
            var snapshot = _store.Read(connection, path);
            Drain(connection, upTo);
            var listener = _hub.Add(path);
            transaction.Commit();
            return (snapshot, listener);
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _wake.Writer.TryComplete();
        Task.WaitAll([_listening, _pumping]);
        _stop.Dispose();
    }

    private static long LastSequence(DbConnection connection)
    {
        using var select = connection.Command("SELECT coalesce(max(seq), 0) FROM db_changes");
        return (long)select.ExecuteScalar()!;
    }

    /// <summary>Publishes the log after the last published change, up to <paramref name="upTo"/> or its end. Under the publish lock.</summary>
    private void Drain(DbConnection connection, long? upTo)
    {
        while (true)
        {
            using var select = connection.Command("""
                SELECT seq, CASE WHEN node = @node THEN NULL ELSE change END FROM db_changes
                WHERE seq > @after AND seq <= @upTo ORDER BY seq LIMIT @limit
                """).With("@node", _node).With("@after", _published).With("@upTo", upTo ?? long.MaxValue).With("@limit", ReadBatch);
            var read = 0;
            using var reader = select.ExecuteReader();
            while (reader.Read())
            {
                read++;
                var seq = reader.GetInt64(0);
                if ((reader.IsDBNull(1) ? TakeOwn(seq) : Decode(seq, reader.GetString(1))) is { } change)
                {
                    _hub.Publish(change);
                }

                _published = seq;
            }

            if (read < ReadBatch)
            {
                return;
            }
        }
    }

    private DatabaseChange? TakeOwn(long seq) => _own.TryRemove(seq, out var change) ? change : null;

    private DatabaseChange? Decode(long seq, string text)
    {
        try
        {
            return ChangeRecord.FromText(text);
        }
        catch (InvalidDataException e)
        {
            _logger.LogWarning("Skipped the damaged change {Sequence} of the shared change log ({Reason})", seq, e.Message);
            return null;
        }
    }

    private void ReadFailed(Exception e) => _logger.LogWarning("Could not read other nodes' writes ({Reason}); trying again", e.Message);

    private async Task ListenAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                await using var connection = _database.Open();
                connection.Notification += (_, _) => _wake.Writer.TryWrite(true);
                await using (var listen = connection.Command("LISTEN " + Channel))
                {
                    await listen.ExecuteNonQueryAsync(_stop.Token);
                }

                // What was committed while no one listened is read now.
                _wake.Writer.TryWrite(true);
                while (true)
                {
                    await connection.WaitAsync(_stop.Token);
                }
            }
            catch (OperationCanceledException) when (_stop.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (e is NpgsqlException or TimeoutException or InvalidOperationException)
            {
                _logger.LogWarning("Lost the notifications of other nodes' writes ({Reason}); listening again", e.Message);
                await Task.Delay(Poll, TimeProvider.System, CancellationToken.None);
            }
        }
    }

    private async Task PumpAsync()
    {
        var reader = _wake.Reader;
        while (!_stop.IsCancellationRequested)
        {
            using (var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token))
            {
                // A lost notification costs at most one poll.
                timeout.CancelAfter(Poll);
                try
                {
                    await reader.ReadAsync(timeout.Token);
                }
                catch (OperationCanceledException)
                {
                }
                catch (ChannelClosedException)
                {
                    return;
                }
            }

            try
            {
                using var connection = _database.Open();
                lock (_publishLock)
                {
                    Drain(connection, null);
                }

                Prune(connection);
            }
            catch (Exception e) when (e is NpgsqlException or TimeoutException)
            {
                ReadFailed(e);
            }
        }
    }

    /// <summary>Listeners read the log as it grows; what every node has long published is dropped.</summary>
    private void Prune(DbConnection connection)
    {
        var now = DateTimeOffset.UtcNow;
        if (now - _pruned < Kept / 10)
        {
            return;
        }

        _pruned = now;
        using var delete = connection.Command("DELETE FROM db_changes WHERE made_at < now() - @kept").With("@kept", Kept);
        delete.ExecuteNonQuery();
    }
}
