using System.Text.Json.Nodes;
using Quillrush.Server.Database.Streaming;

namespace Quillrush.Server.Database;

/// <summary>
/// The outcome of a write: applied (with the node's new ETag for a conditional write), refused because the
/// node's ETag no longer matched (with the node's current value), or refused by a value rule with its reason.
/// </summary>
public sealed record WriteOutcome(bool Applied, string? ETag, JsonNode? Current, string? Refusal = null);

/// <summary>Why a change may not be stored over the stored data; null when it may.</summary>
public delegate string? WriteCheck(DatabaseChange change, StoredValue stored);

/// <summary>
/// Reads, writes and listens on the tree. Writes are serialised so that a conditional write's check and
/// store are one step, and listeners see changes in commit order with no gap after their first snapshot.
/// </summary>
public sealed class RealtimeDatabase(NodeStore store, ListenerHub hub) : IDisposable
{
    private readonly SemaphoreSlim _writeLock = new(1, 1);

    public JsonNode? Read(DbPath path) => store.Read(path);

    public async Task<WriteOutcome> WriteAsync(DatabaseChange change, string? ifMatch, WriteCheck? check, CancellationToken ct)
    {
        await _writeLock.WaitAsync(ct);
        try
        {
            if (ifMatch is not null)
            {
                var current = store.Read(change.BasePath);
                var currentTag = ETag.Of(JsonTree.ToJsonText(current));
                if (!ETag.Matches(ifMatch, currentTag))
                    return new WriteOutcome(false, currentTag, current);
            }
            if (check?.Invoke(change, store.Read) is { } refusal)
                return new WriteOutcome(false, null, null, refusal);
            store.Apply(change.Sets.Select(set => set.Set).ToList());
            hub.Publish(change);
            // Conditional writes are whole-node replacements, so the new value is the written data.
            var newTag = ifMatch is null ? null : ETag.Of(JsonTree.ToJsonText(change.Data));
            return new WriteOutcome(true, newTag, change.Data);
        }
        finally
        {
            _writeLock.Release();
        }
    }

    /// <summary>Registers a listener and reads its first snapshot with no write in between.</summary>
    public async Task<(JsonNode? Snapshot, Listener Listener)> ListenAsync(DbPath path, CancellationToken ct)
    {
        await _writeLock.WaitAsync(ct);
        try
        {
            return (store.Read(path), hub.Add(path));
        }
        finally
        {
            _writeLock.Release();
        }
    }

    public void StopListening(Listener listener) => hub.Remove(listener);

    public void Dispose() => _writeLock.Dispose();
}
