using System.Text.Json.Nodes;

namespace Quillrush.Services.Firebase;

/// <summary>
/// "The node at <see cref="Path"/> now holds <see cref="Value"/>" (null removes it). Every write, every
/// streamed change and every queued edit is a list of these, so one rule keeps all local copies in step.
/// </summary>
public sealed record NodeAssignment(DatabasePath Path, JsonNode? Value)
{
    /// <summary>The value of <paramref name="observed"/> after this assignment, given its value before.</summary>
    public JsonNode? ApplyTo(DatabasePath observed, JsonNode? before)
    {
        if (Path.IsAncestorOrSelfOf(observed))
        {
            return NodeTree.Get(Value, Path.RelativeSegments(observed))?.DeepClone();
        }

        return observed.IsAncestorOrSelfOf(Path)
            ? NodeTree.Set(before, observed.RelativeSegments(Path), Value)
            : before;
    }

    public bool Touches(DatabasePath observed) => Path.IsAncestorOrSelfOf(observed) || observed.IsAncestorOrSelfOf(Path);

    /// <summary>A PATCH body's children ("a" or "a/b" keys) as assignments below <paramref name="at"/>.</summary>
    public static IReadOnlyList<NodeAssignment> FromPatch(DatabasePath at, JsonObject children) =>
        [.. children.Select(child => new NodeAssignment(at.Child(child.Key), child.Value?.DeepClone()))];
}
