using System.Text.Json.Nodes;
using System.Threading.Channels;

namespace Quillrush.Server.Database.Streaming;

/// <summary>A server-sent event: its name and its JSON data text.</summary>
public sealed record StreamEvent(string Name, string Data);

/// <summary>One open event stream on a node.</summary>
public sealed class Listener(DbPath path)
{
    // A client that stops reading must not make the backend hold an unbounded backlog for it.
    private const int Backlog = 1024;

    private readonly Channel<StreamEvent> _events = Channel.CreateBounded<StreamEvent>(
        new BoundedChannelOptions(Backlog) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });

    public DbPath Path { get; } = path;

    public ChannelReader<StreamEvent> Events => _events.Reader;

    /// <summary>True once events were dropped because the client fell behind; the stream must then close.</summary>
    public bool FellBehind { get; private set; }

    internal void Offer(StreamEvent streamEvent)
    {
        if (_events.Writer.TryWrite(streamEvent))
            return;
        FellBehind = true;
        _events.Writer.TryComplete();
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
            _listeners.Add(listener);
        return listener;
    }

    public void Remove(Listener listener)
    {
        lock (_lock)
            _listeners.Remove(listener);
    }

    /// <summary>Called in commit order, so every stream sees changes in the order they were stored.</summary>
    public void Publish(DatabaseChange change)
    {
        Listener[] listeners;
        lock (_lock)
            listeners = [.. _listeners];
        foreach (var listener in listeners)
            foreach (var streamEvent in EventsFor(listener.Path, change))
                listener.Offer(streamEvent);
    }

    private static IEnumerable<StreamEvent> EventsFor(DbPath listened, DatabaseChange change)
    {
        if (listened.IsAncestorOrSelfOf(change.BasePath))
        {
            yield return Event(change.IsPatch ? "patch" : "put", listened.RelativePathOf(change.BasePath), change.Data);
            yield break;
        }
        foreach (var (set, value) in change.Sets)
        {
            if (listened.IsAncestorOrSelfOf(set.Path))
                yield return Event("put", listened.RelativePathOf(set.Path), value);
            else if (set.Path.IsAncestorOrSelfOf(listened))
                yield return Event("put", DbPath.Root, JsonTree.Find(value, set.Path.RelativePathOf(listened).Segments));
        }
    }

    public static StreamEvent Event(string name, DbPath relativePath, JsonNode? data) =>
        new(name, new JsonObject { ["path"] = relativePath.ToEventPath(), ["data"] = data?.DeepClone() }.ToJsonString());
}
