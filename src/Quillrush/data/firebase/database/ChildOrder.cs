using System.Text.Json.Nodes;
using Quillrush.Protocol;

namespace Quillrush.Services.Firebase;

/// <summary>
/// Firebase's order of children by one child's value: missing, false, true, numbers, strings,
/// objects; ties by key (integer keys first, numerically), the backend's own rule. A query's result arrives unordered.
/// </summary>
public static class ChildOrder
{
    public static JsonObject Sort(JsonObject children, string orderChild)
    {
        var sorted = children
            .Select(pair => (pair.Key, Value: pair.Value?.DeepClone()))
            .OrderBy(pair => NodeTree.Get(pair.Value, orderChild.Split('/')), ValueOrder.Instance)
            .ThenBy(pair => pair.Key, KeyOrder.Instance)
            .ToList();
        var result = new JsonObject();
        foreach (var (key, value) in sorted)
        {
            result[key] = value;
        }

        return result;
    }
}
