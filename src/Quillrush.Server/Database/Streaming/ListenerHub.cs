using System.Text;
using System.Text.Json.Nodes;
using System.Threading.Channels;

namespace Quillrush.Server.Database.Streaming;

/// <summary>A server-sent event, encoded once as the bytes every stream writes ("event: …\ndata: …\n\n").</summary>
public sealed class StreamEvent
{
    public StreamEvent(string name, string data)
    {
        Name = name;
        Frame = Encoding.UTF8.GetBytes($"event: {name}\ndata: {data}\n\n");
    }

    public string Name { get; }

    public ReadOnlyMemory<byte> Frame { get; }
}

/// <summary>One open event stream on a node.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The token source has no timer; it is only cancelled, never needs disposing.")]
public sealed class Listener(DbPath path)
{
    // A client that stops reading must not make the backend hold an unbounded backlog for it: it may fall
    // this far behind, by count and by bytes (an event larger than that is still taken into an empty queue).
    public const int BacklogEvents = 1024;
    public const long BacklogBytes = 8 * 1024 * 1024;

    private readonly Channel<StreamEvent> _events = Channel.CreateUnbounded<StreamEvent>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Lock _lock = new();
    private readonly CancellationTokenSource _dropped = new();
    private long _queuedBytes;
    private int _queuedEvents;

    public DbPath Path { get; } = path;

    /// <summary>True once events were dropped because the client fell behind; the stream must then close.</summary>
    public bool FellBehind { get; private set; }

    /// <summary>Cancelled when the listener is dropped for falling behind.</summary>
    public CancellationToken Dropped => _dropped.Token;

    public ValueTask<bool> WaitToReadAsync(CancellationToken ct) => _events.Reader.WaitToReadAsync(ct);

    public bool TryRead(out StreamEvent streamEvent)
    {
        lock (_lock)
        {
            if (!_events.Reader.TryRead(out streamEvent!))
            {
                return false;
            }

            _queuedBytes -= streamEvent.Frame.Length;
            _queuedEvents--;
            return true;
        }
    }

    internal void Offer(StreamEvent streamEvent)
    {
        lock (_lock)
        {
            if (FellBehind)
            {
                return;
            }

            var full = _queuedEvents > 0
                && (_queuedEvents >= BacklogEvents || _queuedBytes + streamEvent.Frame.Length > BacklogBytes);
            if (!full)
            {
                _queuedBytes += streamEvent.Frame.Length;
                _queuedEvents++;
                _events.Writer.TryWrite(streamEvent);
                return;
            }
            // The backlog is let go at once: a stalled client must not keep it alive.
            FellBehind = true;
            _events.Writer.TryComplete();
            while (_events.Reader.TryRead(out _))
            {
            }
            _queuedBytes = 0;
            _queuedEvents = 0;
        }
        _dropped.Cancel();
    }
}

/// <summary>Routes every committed change to the streams listening at, above or below it.</summary>
public sealed class ListenerHub
{
    private readonly Lock _lock = new();
    private readonly List<Listener> _listeners = [];

    public Listener Add(DbPath path)
    {
        var listener = new Listener(path);
        lock (_lock)
        {
            _listeners.Add(listener);
        }

        return listener;
    }

    public void Remove(Listener listener)
    {
        lock (_lock)
        {
            _listeners.Remove(listener);
        }
    }

    /// <summary>
    /// Called in commit order, so every stream sees changes in the order they were stored. Streams on the
    /// same node share the same encoded events, so many listeners cost one copy of a change.
    /// </summary>
    public void Publish(DatabaseChange change)
    {
        Listener[] listeners;
        lock (_lock)
        {
            listeners = [.. _listeners];
        }

        var byPath = new Dictionary<DbPath, List<StreamEvent>>();
        foreach (var listener in listeners)
        {
            if (!byPath.TryGetValue(listener.Path, out var events))
            {
                byPath[listener.Path] = events = [.. EventsFor(listener.Path, change)];
            }

            foreach (var streamEvent in events)
            {
                listener.Offer(streamEvent);
            }
        }
    }

    private static IEnumerable<StreamEvent> EventsFor(DbPath listened, DatabaseChange change)
    {
        if (listened.IsAncestorOrSelfOf(change.BasePath))
        {
            yield return new StreamEvent(change.IsPatch ? "patch" : "put",
                EventData(listened.RelativePathOf(change.BasePath), change.DataText));
            yield break;
        }
        foreach (var (set, value) in change.Sets)
        {
            if (listened.IsAncestorOrSelfOf(set.Path))
            {
                yield return Event("put", listened.RelativePathOf(set.Path), value);
            }
            else if (set.Path.IsAncestorOrSelfOf(listened))
            {
                yield return Event("put", DbPath.Root, JsonTree.Find(value, set.Path.RelativePathOf(listened).Segments));
            }
        }
    }

    public static StreamEvent Event(string name, DbPath relativePath, JsonNode? data) =>
        new(name, EventData(relativePath, JsonTree.ToJsonText(data)));

    // Written by hand so a large value is serialised once, not cloned into a wrapper first.
    private static string EventData(DbPath relativePath, string dataJson) =>
        $"{{\"path\":{JsonValue.Create(relativePath.ToEventPath()).ToJsonString()},\"data\":{dataJson}}}";
}
