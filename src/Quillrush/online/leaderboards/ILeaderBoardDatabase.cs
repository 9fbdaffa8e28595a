using System.Text.Json.Nodes;
using Quillrush.Services.Firebase;

namespace Quillrush.Services;

/// <summary>The few realtime-database operations the leaderboards and the player counter use.</summary>
public interface ILeaderBoardDatabase
{
    /// <summary>The node's raw JSON, null when it does not exist.</summary>
    Task<string?> ReadAsync(string path);

    /// <summary>The children with the highest values of <paramref name="child"/>, lowest first; empty when the node is missing.</summary>
    Task<IReadOnlyList<string>?> ReadHighestAsync(string path, string child, int count);

    Task WriteAsync(string path, string json);

    Task<TransactionOutcome> RunTransactionAsync(string path, Func<string?, TransactionResult> update);

    /// <summary>Reports the node's value now and after every change, on the caller's context.</summary>
    IDisposable Follow(string path, Action<ValueChange> onChange);
}

/// <summary>The leaderboards' operations on the game's own realtime-database client.</summary>
public sealed class FirebaseLeaderBoardDatabase(FirebaseDatabase database) : ILeaderBoardDatabase
{
    public Task<string?> ReadAsync(string path) => database.GetReference(path).GetValueAsync();

    public async Task<IReadOnlyList<string>?> ReadHighestAsync(string path, string child, int count)
    {
        var json = await database.GetReference(path).OrderByChild(child).LimitToLast(count).GetValueAsync();
        if (json is null || JsonNode.Parse(json) is not JsonObject children)
        {
            return null;
        }

        return children.Select(c => c.Value?.ToJsonString() ?? "null").ToList();
    }

    public async Task WriteAsync(string path, string json)
    {
        // Offline, the write waits in the durable queue and lands later; only a refusal is a failure.
        if (await database.GetReference(path).SetRawJsonValueAsync(json) == WriteOutcome.Refused)
        {
            throw new InvalidOperationException("the database refused the write to " + path);
        }
    }

    public Task<TransactionOutcome> RunTransactionAsync(string path, Func<string?, TransactionResult> update) =>
        database.GetReference(path).RunTransactionAsync(update);

    public IDisposable Follow(string path, Action<ValueChange> onChange) => database.GetReference(path).Listen(onChange);
}
