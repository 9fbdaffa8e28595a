using System.Text.Json;
using System.Text.Json.Nodes;
using Quillrush.Engine.Core;
using Quillrush.Engine.Storage;

namespace Quillrush.Services.Firebase;

/// <summary>
/// Every write goes through here, in order: it is saved to the queue file before it is sent, so a
/// write made offline, or cut short by a kill, is sent when the database answers again (on the next
/// start at the latest). The sender backs off while the database is unreachable and is woken by any
/// call that gets through.
/// </summary>
public sealed class WriteQueue : IDisposable
{
    public static readonly TimeSpan FirstRetryDelay = TimeSpan.FromSeconds(1);
    public static readonly TimeSpan MaxRetryDelay = TimeSpan.FromSeconds(60);

    private readonly object _gate = new();
    private readonly string _file;
    private readonly Func<PendingWrite, CancellationToken, Task> _send;
    private readonly Action<PendingWrite> _sent;
    private readonly TimeProvider _time;
    private readonly List<Entry> _entries = [];
    private readonly CancellationTokenSource _stop = new();
    private TaskCompletionSource _wake = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Task _sender = Task.CompletedTask;
    private bool _sending;
    private bool _offline;

    /// <param name="send">Delivers one write; throws <see cref="FirebaseUnreachableException"/> to keep it queued.</param>
    /// <param name="sent">Runs after a write reached the database.</param>
    public WriteQueue(string file, Func<PendingWrite, CancellationToken, Task> send, Action<PendingWrite> sent, TimeProvider time)
    {
        _file = file;
        _send = send;
        _sent = sent;
        _time = time;
        foreach (var write in Load())
        {
            _entries.Add(new Entry(write, null));
        }

        lock (_gate)
        {
            StartSenderLocked();
        }
    }

    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _entries.Count;
            }
        }
    }

    /// <summary>Settles when the write was sent or refused, or at once as Queued while the database is unreachable.</summary>
    public Task<WriteOutcome> Enqueue(PendingWrite write)
    {
        var waiter = new TaskCompletionSource<WriteOutcome>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_gate)
        {
            if (_offline)
            {
                DropSupersededBy(write);
            }

            _entries.Add(new Entry(write, _offline ? null : waiter));
            Persist();
            if (_offline)
            {
                waiter.SetResult(WriteOutcome.Queued);
            }

            StartSenderLocked();
        }

        return waiter.Task;
    }

    /// <summary>The value of <paramref name="path"/> once the queued writes land; <paramref name="covered"/> when one replaces it whole.</summary>
    public JsonNode? Overlay(DatabasePath path, JsonNode? value, out bool covered) => Apply(Waiting(), path, value, out covered);

    /// <summary>The writes waiting now, oldest first.</summary>
    public IReadOnlyList<PendingWrite> Waiting()
    {
        lock (_gate)
        {
            return [.. _entries.Select(entry => entry.Write)];
        }
    }

    /// <summary>The value of <paramref name="path"/> once these writes land, in order; <paramref name="covered"/> when one replaces it whole.</summary>
    public static JsonNode? Apply(IEnumerable<PendingWrite> writes, DatabasePath path, JsonNode? value, out bool covered)
    {
        covered = false;
        foreach (var assignment in writes.SelectMany(write => write.Assignments()))
        {
            covered |= assignment.Path.IsAncestorOrSelfOf(path);
            value = assignment.ApplyTo(path, value);
        }

        return value;
    }

    /// <summary>A call got through: stop waiting out the back-off.</summary>
    public void Wake()
    {
        lock (_gate)
        {
            if (_offline)
            {
                _wake.TrySetResult();
            }
        }
    }

    public void Dispose()
    {
        if (_stop.IsCancellationRequested)
        {
            return;
        }

        _stop.Cancel();
        try
        {
            _sender.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // The sender ends by cancellation; its writes stay in the file.
        }
    }

    /// <summary>
    /// A record saved again and again offline is kept once: a whole-node write makes the queued writes
    /// inside that node pointless. The head may be in flight, so it stays.
    /// </summary>
    private void DropSupersededBy(PendingWrite write)
    {
        if (write.Kind == WriteKind.Patch)
        {
            return;
        }

        var path = write.NodePath;
        for (var i = _entries.Count - 1; i >= 1; i--)
        {
            if (path.IsAncestorOrSelfOf(_entries[i].Write.NodePath))
            {
                _entries.RemoveAt(i);
            }
        }
    }

    private void StartSenderLocked()
    {
        if (!_sending && _entries.Count > 0 && !_stop.IsCancellationRequested)
        {
            _sending = true;
            _sender = Task.Run(SendAllAsync);
        }
    }

    private async Task SendAllAsync()
    {
        var delay = FirstRetryDelay;
        while (!_stop.IsCancellationRequested)
        {
            Entry head;
            lock (_gate)
            {
                if (_entries.Count == 0)
                {
                    _sending = false;
                    return;
                }

                head = _entries[0];
            }

            WriteOutcome outcome;
            try
            {
                await _send(head.Write, _stop.Token).ConfigureAwait(false);
                outcome = WriteOutcome.Sent;
                _sent(head.Write);
            }
            catch (FirebaseUnreachableException e)
            {
                await WaitToRetryAsync(e, delay).ConfigureAwait(false);
                delay = delay * 2 < MaxRetryDelay ? delay * 2 : MaxRetryDelay;
                continue;
            }
            catch (OperationCanceledException) when (_stop.IsCancellationRequested)
            {
                break;
            }
            catch (Exception e)
            {
                // A refusal will not change on retry; keeping it would block every later write.
                Logger.Error($"A queued write to /{head.Write.Path} was refused and dropped: {e.Message}");
                outcome = WriteOutcome.Refused;
            }

            delay = FirstRetryDelay;
            lock (_gate)
            {
                _offline = false;
                _entries.RemoveAt(0);
                Persist();
            }

            head.Waiter?.TrySetResult(outcome);
        }

        lock (_gate)
        {
            _sending = false;
        }
    }

    private async Task WaitToRetryAsync(FirebaseUnreachableException reason, TimeSpan delay)
    {
        Task wake;
        lock (_gate)
        {
            if (!_offline)
            {
                Logger.Warning($"Database unreachable ({reason.Message}); {_entries.Count} write(s) kept for later");
            }

            _offline = true;
            foreach (var entry in _entries)
            {
                entry.Waiter?.TrySetResult(WriteOutcome.Queued);
            }

            _entries.ForEach(entry => entry.Waiter = null);
            _wake = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            wake = _wake.Task;
        }

        try
        {
            await Task.WhenAny(Task.Delay(delay, _time, _stop.Token), wake).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // Stopping: the loop ends at its next check.
        }
    }

    private void Persist()
    {
        var list = new JsonArray([.. _entries.Select(entry => JsonSerializer.SerializeToNode(entry.Write))]);
        try
        {
            AtomicFile.WriteAllText(_file, list.ToJsonString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The writes are still in memory and will be sent this run; only a kill could lose them now.
            Logger.Error($"Could not save the write queue: {e.Message}");
            Quillrush.Data.DiskFullNotice.Check(e);
        }
    }

    private List<PendingWrite> Load()
    {
        if (!File.Exists(_file))
        {
            return [];
        }

        List<PendingWrite> writes = [];
        try
        {
            foreach (var item in JsonNode.Parse(File.ReadAllText(_file))?.AsArray() ?? [])
            {
                try
                {
                    var write = item.Deserialize<PendingWrite>() ?? throw new JsonException("empty entry");
                    writes.Add(PendingWrite.Create(write.Kind, write.NodePath, write.Body));
                }
                catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
                {
                    Logger.Error($"Skipped a damaged queued write: {e.Message}");
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or IOException)
        {
            var keep = _file + ".damaged";
            Logger.Error($"The write queue file is damaged and was moved to {Path.GetFileName(keep)}: {e.Message}");
            File.Move(_file, keep, overwrite: true);
        }

        return writes;
    }

    private sealed class Entry(PendingWrite write, TaskCompletionSource<WriteOutcome>? waiter)
    {
        public PendingWrite Write { get; } = write;

        public TaskCompletionSource<WriteOutcome>? Waiter { get; set; } = waiter;
    }
}
