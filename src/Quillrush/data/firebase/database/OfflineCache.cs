/*
 * Keeps values in a dictionary that answers reads, with one JSON file per entry behind it. The
 * files are read only at construction; after that, StoreKey changes the dictionary and the file
 * together. Node entries are keyed by path and query entries by path, "?" and query. Apply
 * recalculates the node entries an assignment touches, while query entries change only through
 * Store.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillrush.Engine.Core;
using Quillrush.Engine.Storage;

namespace Quillrush.Services.Firebase;

/// <summary>
/// Last-known values of the nodes and queries read, one atomic file each, so reads still answer
/// while the database cannot be reached. Writes that reached the database are applied here too.
/// </summary>
public sealed class OfflineCache
{
    private readonly object _gate = new();
    private readonly string _folder;
    /// <summary>
    /// A key with a null value means the node is known to be absent, which differs from a missing
    /// key, where nothing is known.
    /// </summary>
    private readonly Dictionary<string, JsonNode?> _values = new(StringComparer.Ordinal);

    public OfflineCache(string folder)
    {
        _folder = folder;
        Directory.CreateDirectory(folder);
        Load();
    }

    public static string KeyOf(DatabasePath path, string query) => query.Length == 0 ? path.ToString() : path + "?" + query;

    /// <summary>The cached value of a query, or of a node (from the node itself or a cached ancestor).</summary>
    public bool TryGet(DatabasePath path, string query, out JsonNode? value)
    {
        lock (_gate)
        {
            if (query.Length > 0)
            {
                var found = _values.TryGetValue(KeyOf(path, query), out var cached);
                value = cached?.DeepClone();
                return found;
            }

            // Goes from the node up to the root, and the nearest cached entry wins. For a/b/c with
            // only "a" cached, depths 3 and 2 miss, then b/c is looked up inside "a". The answer
            // is true even when that gives null, because the ancestor shows the node is absent.
            for (var depth = path.Segments.Count; depth >= 0; depth--)
            {
                var ancestor = DatabasePath.Parse(string.Join('/', path.Segments.Take(depth)));
                if (_values.TryGetValue(ancestor.ToString(), out var cached))
                {
                    value = NodeTree.Get(cached, ancestor.RelativeSegments(path))?.DeepClone();
                    return true;
                }
            }

            value = null;
            return false;
        }
    }

    public void Store(DatabasePath path, string query, JsonNode? value) => StoreKey(KeyOf(path, query), value);

    /// <summary>Brings every cached node that the assignment touches up to date.</summary>
    /// <param name="remember">Also keep the assigned node itself: its whole value is known.</param>
    public void Apply(NodeAssignment assignment, bool remember)
    {
        // New values are collected first and stored after the loop, so _values is not changed
        // while it is being enumerated.
        List<(string Key, JsonNode? Value)> changed = [];
        lock (_gate)
        {
            if (remember && !_values.ContainsKey(assignment.Path.ToString()))
            {
                changed.Add((assignment.Path.ToString(), assignment.Value));
            }

            foreach (var (key, value) in _values)
            {
                if (!key.Contains('?', StringComparison.Ordinal) && DatabasePath.Parse(key) is var path && assignment.Touches(path))
                {
                    // Assigning 1 to a/b turns a cached "a" of {"b":0,"c":2} into {"b":1,"c":2},
                    // and a cached a/b/x into null.
                    changed.Add((key, assignment.ApplyTo(path, value)));
                }
            }
        }

        foreach (var (key, value) in changed)
        {
            StoreKey(key, value);
        }
    }

    private void StoreKey(string key, JsonNode? value)
    {
        lock (_gate)
        {
            // An unchanged value costs no disk write. The key must exist as well, so a first null
            // is still recorded.
            if (_values.TryGetValue(key, out var old) && JsonNode.DeepEquals(old, value))
            {
                return;
            }

            _values[key] = value?.DeepClone();
            var record = new JsonObject { ["key"] = key, ["value"] = value?.DeepClone() };
            try
            {
                // If this fails, the new value still serves reads in this run, but the next start
                // loads whatever the file held before.
                AtomicFile.WriteAllText(FileOf(key), record.ToJsonString());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Logger.Error($"Could not cache {key} for offline use: {e.Message}");
            }
        }
    }

    /// <summary>
    /// Hashing gives a file name of fixed length without characters from the path or query. It
    /// cannot be turned back into the key, so the key is also stored inside the record.
    /// </summary>
    private string FileOf(string key) =>
        Path.Combine(_folder, Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(key))) + ".json");

    private void Load()
    {
        foreach (var file in Directory.EnumerateFiles(_folder, "*.json"))
        {
            try
            {
                var record = JsonNode.Parse(File.ReadAllText(file))?.AsObject() ?? throw new JsonException("empty file");
                var key = record["key"]?.GetValue<string>() ?? throw new JsonException("no key");
                _values[key] = record["value"]?.DeepClone();
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or IOException or FormatException)
            {
                Logger.Error($"Skipped a damaged offline cache file {Path.GetFileName(file)}: {e.Message}");
            }
        }
    }
}
