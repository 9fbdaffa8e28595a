using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillrush.Services.Firebase;

public enum WriteKind
{
    Put,
    Patch,
    Delete,
}

/// <summary>What a write did with the data: reached the database, waits in the offline queue, or was refused.</summary>
public enum WriteOutcome
{
    Sent,
    Queued,
    Refused,
}

/// <summary>A write as it is kept in the durable queue until the database has it.</summary>
public sealed record PendingWrite(WriteKind Kind, string Path, string? Body)
{
    public DatabasePath NodePath => DatabasePath.Parse(Path);

    public HttpMethod Method => Kind switch
    {
        WriteKind.Put => HttpMethod.Put,
        WriteKind.Patch => HttpMethod.Patch,
        _ => HttpMethod.Delete,
    };

    /// <summary>Checks a write before it is accepted, so a bad one fails its caller instead of the queue.</summary>
    public static PendingWrite Create(WriteKind kind, DatabasePath path, string? json)
    {
        if (kind != WriteKind.Delete)
        {
            JsonNode? parsed;
            try
            {
                parsed = JsonNode.Parse(json ?? "null");
            }
            catch (JsonException e)
            {
                throw new ArgumentException($"The value written to {path} is not JSON: {e.Message}", nameof(json), e);
            }

            if (kind == WriteKind.Patch && parsed is not JsonObject)
            {
                throw new ArgumentException($"An update of {path} needs a JSON object of children", nameof(json));
            }
        }

        return new PendingWrite(kind, path.Text, kind == WriteKind.Delete ? null : json ?? "null");
    }

    public IReadOnlyList<NodeAssignment> Assignments()
    {
        var path = NodePath;
        return Kind switch
        {
            WriteKind.Put => [new NodeAssignment(path, JsonNode.Parse(Body ?? "null"))],
            WriteKind.Patch => NodeAssignment.FromPatch(path, JsonNode.Parse(Body!)!.AsObject()),
            _ => [new NodeAssignment(path, null)],
        };
    }
}
