/*
 * Turns a change into one JSON text and back, so that FromText rebuilds through DatabaseChange.Put
 * or DatabaseChange.Patch what ToText wrote, with the "patch" flag choosing between them.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillrush.Server.Database.Streaming;

/// <summary>A committed change as other nodes read it back: its path, whether it patched, and its data.</summary>
public static class ChangeRecord
{
    /// <summary>
    /// Data is cloned because a JsonNode can have only one parent, and adding a node that already
    /// sits in another tree throws.
    /// </summary>
    public static string ToText(DatabaseChange change) => new JsonObject
    {
        ["path"] = change.BasePath.Key,
        ["patch"] = change.IsPatch,
        ["data"] = change.Data?.DeepClone(),
    }.ToJsonString();

    /// <exception cref="InvalidDataException">The text is not a change this server wrote.</exception>
    public static DatabaseChange FromText(string text)
    {
        try
        {
            var record = JsonNode.Parse(text) as JsonObject ?? throw new InvalidDataException("not an object");
            var path = DbPath.TryParse((string?)record["path"] ?? throw new InvalidDataException("no path"))
                ?? throw new InvalidDataException("not a database path");
            var data = record["data"]?.DeepClone();
            if (!(bool)record["patch"]!)
            {
                return DatabaseChange.Put(path, data);
            }

            // Each property name must itself parse as a path. Values are cloned again to detach
            // them from the data object; a null child stays null.
            var children = (data as JsonObject ?? throw new InvalidDataException("a patch without children"))
                .Select(child => (DbPath.TryParse(child.Key) ?? throw new InvalidDataException("not a child path"), child.Value?.DeepClone()))
                .ToList();
            return DatabaseChange.Patch(path, children);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            // Malformed JSON or a field of the wrong type, such as a number for "path", surfaces
            // as the same exception type as the explicit checks above, which pass the filter
            // untouched.
            throw new InvalidDataException(e.Message, e);
        }
    }
}
