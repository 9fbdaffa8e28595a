/*
 * Values live in a dictionary that the constructor fills from the file, so reads and changes never
 * touch the disk. The typed getters go through Read, which hands the stored node to a converter
 * and falls back to the caller's default when the key is missing or its value does not fit the
 * type. Setters go through Write, which marks the data as changed, and Save does nothing without
 * that mark. One lock guards the dictionary and the mark.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillrush.Engine.Core;

namespace Quillrush.Engine.Storage;

/// <summary>
/// Stored preferences: integers, floats and strings by key in one JSON file, written atomically.
/// Changes are kept in memory until <see cref="Save"/>, which the host also calls on exit.
/// </summary>
public sealed class Preferences
{
    private readonly object _gate = new();
    private readonly string? _path;
    /// <summary>
    /// A JSON null in the file is kept as a null value: HasKey reports the key, while the getters
    /// return their default.
    /// </summary>
    private readonly Dictionary<string, JsonNode?> _values = new(StringComparer.Ordinal);
    private bool _dirty;

    public Preferences(string path)
    {
        _path = path;
        Load();
    }

    private Preferences()
    {
    }

    /// <summary>Preferences that are never written anywhere (headless runs that were given no file).</summary>
    public static Preferences InMemory() => new();

    public bool HasKey(string key)
    {
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    /// <summary>
    /// The number is parsed from its JSON text, so it reads alike whether it came from the file or
    /// from a setter. A stored 2 gives 2, but 1.5 fails the integer parse and gives the default.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        Read(key, node => node?.GetValueKind() == JsonValueKind.Number && int.TryParse(node.ToJsonString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? (int?)i : null)
        ?? defaultValue;

    /// <summary>
    /// The finite check catches numbers that fit a double but not a float: 1e39 gives the default.
    /// </summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        Read(key, node => node?.GetValueKind() == JsonValueKind.Number && float.TryParse(node.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) ? (float?)f : null)
        ?? defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Read(key, node => node?.GetValueKind() == JsonValueKind.String ? node.GetValue<string>() : null) ?? defaultValue;

    public void SetInt(string key, int value) => Write(key, JsonValue.Create(value));

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            // JSON has no infinity: storing one would make every later save fail.
            Logger.Warning($"Preference {key} was not set to {value}, which is no finite number");
            return;
        }

        // Going through the shortest round-trip text stores 0.1f as 0.1; widening it directly
        // would store 0.10000000149011612.
        Write(key, JsonValue.Create(double.Parse(value.ToString("R", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture)));
    }

    public void SetString(string key, string value) => Write(key, JsonValue.Create(value));

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            // Removing an absent key leaves the mark as it was, so it neither causes a write nor
            // cancels a pending one.
            _dirty |= _values.Remove(key);
        }
    }

    public void Save()
    {
        string text;
        lock (_gate)
        {
            if (!_dirty || _path == null)
            {
                return;
            }

            var obj = new JsonObject();
            // Ordinal key order makes the text depend on the values alone, not on the order they
            // were set.
            foreach (var (key, value) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                // A JSON node can have only one parent, so adding the stored node itself would
                // make the next save throw.
                obj[key] = value?.DeepClone();
            }

            text = obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
            _dirty = false;
        }

        try
        {
            // Writing after the lock is released keeps getters and setters from waiting on the
            // disk.
            AtomicFile.WriteAllText(_path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Error($"Could not save preferences to {_path}: {e.Message}");
        }
    }

    /// <summary>A number beyond what a double holds (1e999) reads as infinity, which no later save could write.</summary>
    private static bool IsUnusableNumber(JsonNode? node) =>
        node?.GetValueKind() == JsonValueKind.Number
        && !(double.TryParse(node.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d));

    private T? Read<T>(string key, Func<JsonNode?, T?> convert)
    {
        lock (_gate)
        {
            return _values.TryGetValue(key, out var node) ? convert(node) : default;
        }
    }

    private void Write(string key, JsonNode value)
    {
        lock (_gate)
        {
            _values[key] = value;
            _dirty = true;
        }
    }

    private void Load()
    {
        if (_path == null || !File.Exists(_path))
        {
            return;
        }

        try
        {
            // A file whose root is valid JSON but not an object leaves the preferences empty.
            if (JsonNode.Parse(File.ReadAllText(_path)) is JsonObject obj)
            {
                foreach (var (key, value) in obj)
                {
                    if (IsUnusableNumber(value))
                    {
                        Logger.Warning($"Stored preference {key} holds {value!.ToJsonString()}, which is no usable number; its default is used");
                        // The dropped entry counts as a change, so the next save rewrites the file
                        // without it.
                        _dirty = true;
                        continue;
                    }

                    _values[key] = value?.DeepClone();
                }
            }
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            // A damaged file must not stop the game: start from defaults and say so.
            Logger.Error($"Stored preferences in {_path} are unreadable and were reset: {e.Message}");
        }
    }
}
