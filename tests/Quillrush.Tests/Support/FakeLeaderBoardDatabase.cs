/*
 * Holds JSON text by full path in a flat dictionary, with no tree behind it. Reads, writes and
 * transactions all go through the indexer, where assigning null removes the node. Followers are
 * separate from the nodes: a write doesn't notify them, so a test announces a change by calling
 * Tell.
 */
using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Quillrush.Services;
using Quillrush.Services.Firebase;

namespace Quillrush.Tests.Support;

/// <summary>The leaderboards' database in memory: nodes by path, the reads it answered, writes that can be refused.</summary>
public sealed class FakeLeaderBoardDatabase : ILeaderBoardDatabase
{
    private readonly ConcurrentDictionary<string, string> _nodes = new();
    private readonly List<Action<ValueChange>> _followers = [];

    public List<string> Reads { get; } = [];

    public bool RefuseWrites { get; set; }

    public string? this[string path]
    {
        get => _nodes.TryGetValue(path, out var json) ? json : null;
        set
        {
            if (value is null)
            {
                _nodes.TryRemove(path, out _);
            }
            else
            {
                _nodes[path] = value;
            }
        }
    }

    public void Tell(ValueChange change) => _followers.ForEach(f => f(change));

    public Task<string?> ReadAsync(string path)
    {
        Reads.Add(path);
        return Task.FromResult(this[path]);
    }

    /// <summary>Children of the node, by path prefix, in the database's order: by the child's value, then by key.</summary>
    public Task<IReadOnlyList<string>?> ReadHighestAsync(string path, string child, int count)
    {
        Reads.Add(path);
        // The closing slash keeps similar names apart: "week/1" must not pick up the children of
        // "week/10".
        var prefix = path + "/";
        var children = _nodes.Where(n => n.Key.StartsWith(prefix, StringComparison.Ordinal))
            .OrderBy(n => JsonNode.Parse(n.Value)![child]!.GetValue<int>())
            .ThenBy(n => n.Key, StringComparer.Ordinal)
            .Select(n => n.Value)
            .ToList();
        // The order is ascending, so the highest values sit at the end and stay ascending: 10, 30,
        // 20 with a count of 2 gives 20, 30. No children gives null, not an empty list.
        return Task.FromResult<IReadOnlyList<string>?>(children.Count == 0 ? null : children.TakeLast(count).ToList());
    }

    public Task WriteAsync(string path, string json)
    {
        if (RefuseWrites)
        {
            // The refusal arrives as a faulted task, so the caller meets it on awaiting.
            return Task.FromException(new InvalidOperationException("the database refused the write to " + path));
        }

        this[path] = json;
        return Task.CompletedTask;
    }

    public Task<TransactionOutcome> RunTransactionAsync(string path, Func<string?, TransactionResult> update)
    {
        var result = update(this[path]);
        if (result.IsSuccess)
        {
            this[path] = result.Json;
        }

        // The stored value is read again here, so a declined update reports the untouched node.
        return Task.FromResult(new TransactionOutcome(result.IsSuccess, this[path]));
    }

    public IDisposable Follow(string path, Action<ValueChange> onChange)
    {
        _followers.Add(onChange);
        // The new follower hears the current value, or null for a missing node, before Follow
        // returns.
        onChange(new ValueChange(this[path], null));
        return new Unfollow(() => _followers.Remove(onChange));
    }

    private sealed class Unfollow(Action stop) : IDisposable
    {
        public void Dispose() => stop();
    }
}
