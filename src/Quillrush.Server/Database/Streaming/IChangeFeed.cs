using System.Data.Common;
using System.Text.Json.Nodes;

namespace Quillrush.Server.Database.Streaming;

/// <summary>
/// How the writes the database commits reach listeners, and how a listener's first snapshot lines up with them:
/// in one process straight from the writer; with a shared database through it, so writes of every node arrive.
/// </summary>
public interface IChangeFeed : IDisposable
{
    /// <summary>Starts a group of writes in the writer's open transaction.</summary>
    void BeginGroup(DbConnection connection);

    /// <summary>Notes an applied change inside the transaction that stores it.</summary>
    void Record(DbConnection connection, DatabaseChange change);

    /// <summary>The group's transaction committed with these changes applied, in order.</summary>
    void Committed(IReadOnlyList<DatabaseChange> changes);

    /// <summary>The node's value and a listener told of exactly the changes committed after it.</summary>
    (JsonNode? Snapshot, Listener Listener) Listen(DbConnection connection, DbPath path);
}

/// <summary>One process owns the store: its writer's changes are all there are.</summary>
public sealed class LocalChangeFeed(NodeStore store, ListenerHub hub) : IChangeFeed
{
    public void BeginGroup(DbConnection connection)
    {
    }

    public void Record(DbConnection connection, DatabaseChange change)
    {
    }

    public void Committed(IReadOnlyList<DatabaseChange> changes)
    {
        foreach (var change in changes)
        {
            hub.Publish(change);
        }
    }

    // The writer calls this between groups, so nothing is written between the read and the registration.
    public (JsonNode? Snapshot, Listener Listener) Listen(DbConnection connection, DbPath path) =>
        (store.Read(connection, path), hub.Add(path));

    public void Dispose()
    {
    }
}
