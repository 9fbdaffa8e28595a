using System.Globalization;
using System.Text.Json.Nodes;

namespace Quillrush.Services.Firebase;

/// <summary>A node of the database: read, write, query, transact and listen, all as raw JSON.</summary>
public sealed class DatabaseReference
{
    private readonly FirebaseDatabase _database;

    internal DatabaseReference(FirebaseDatabase database, DatabasePath path)
    {
        _database = database;
        Path = path;
    }

    public DatabasePath Path { get; }

    /// <summary>The last key of the path; empty at the root.</summary>
    public string Key => Path.Key;

    public DatabaseReference Child(string relativePath) => new(_database, Path.Child(relativePath));

    /// <summary>A new child with a generated, time-ordered key; nothing is written.</summary>
    public DatabaseReference Push() => Child(_database.PushIds.Next());

    /// <summary>The node's raw JSON, null when it does not exist; offline, the last-known value.</summary>
    public Task<string?> GetValueAsync(CancellationToken ct = default) =>
        _database.ReadAsync(Path, string.Empty, value => value, ct);

    /// <summary>Replaces the node and everything below it; null or "null" removes it.</summary>
    public Task<WriteOutcome> SetRawJsonValueAsync(string? json) =>
        _database.WriteAsync(json is null ? WriteKind.Delete : WriteKind.Put, Path, json);

    /// <summary>Replaces only the named children ("a" or "a/b" keys of a JSON object).</summary>
    public Task<WriteOutcome> UpdateChildrenAsync(string json) => _database.WriteAsync(WriteKind.Patch, Path, json);

    public Task<WriteOutcome> RemoveValueAsync() => _database.WriteAsync(WriteKind.Delete, Path, null);

    public DatabaseQuery OrderByChild(string child) => new(_database, Path, child);

    /// <summary>Read, change, write back only if nobody wrote meanwhile; retried while contended.</summary>
    public Task<TransactionOutcome> RunTransactionAsync(Func<string?, TransactionResult> update, CancellationToken ct = default) =>
        _database.RunTransactionAsync(Path, update, ct);

    /// <summary>Reports the node's value now and after every change, on the calling thread's context.</summary>
    public ValueListener Listen(Action<ValueChange> onChange) => _database.Listen(Path, onChange);

    public override string ToString() => Path.ToString();
}

/// <summary>Children of a node ordered by one child's value, optionally only the first or last N.</summary>
public sealed class DatabaseQuery
{
    private readonly FirebaseDatabase _database;
    private readonly DatabasePath _path;
    private readonly string _orderChild;
    private readonly string _limit;

    internal DatabaseQuery(FirebaseDatabase database, DatabasePath path, string orderChild, string limit = "")
    {
        // The child is quoted into the URL; the same key rules as for paths keep it a plain child name.
        DatabasePath.Parse(orderChild);
        _database = database;
        _path = path;
        _orderChild = orderChild;
        _limit = limit;
    }

    public DatabaseQuery LimitToLast(int count) => WithLimit("limitToLast", count);

    public DatabaseQuery LimitToFirst(int count) => WithLimit("limitToFirst", count);

    /// <summary>The matching children as one JSON object, in query order; null when there are none.</summary>
    public Task<string?> GetValueAsync(CancellationToken ct = default) =>
        _database.ReadAsync(_path, Query, value => value is JsonObject children ? ChildOrder.Sort(children, _orderChild) : value, ct);

    private string Query => "orderBy=" + Uri.EscapeDataString("\"" + _orderChild + "\"") + _limit;

    private DatabaseQuery WithLimit(string name, int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count);
        return new DatabaseQuery(_database, _path, _orderChild, $"&{name}={count.ToString(CultureInfo.InvariantCulture)}");
    }
}
