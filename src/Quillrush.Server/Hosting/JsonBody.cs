using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillrush.Server.Hosting;

/// <summary>A request body read as JSON: its value, or not valid when it does not parse (or holds too many values).</summary>
public readonly record struct JsonBody(JsonNode? Value, bool IsValid, bool TooWide = false)
{
    /// <summary>The most values (primitives, objects and arrays) one body may hold: each costs a node to parse and a row to store.</summary>
    public const int MaxValues = 50_000;

    private static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false };

    /// <summary>Reads the body as UTF-8 bytes (never as a string twice its size) and counts its values before building anything.</summary>
    public static async Task<JsonBody> ReadAsync(HttpRequest request)
    {
        var ct = request.HttpContext.RequestAborted;
        using var bytes = new MemoryStream(request.ContentLength is { } length and <= BackendHost.MaxRequestBytes ? (int)length : 0);
        await request.Body.CopyToAsync(bytes, ct);
        return Parse(bytes.GetBuffer().AsSpan(0, (int)bytes.Length));
    }

    public static JsonBody Parse(string text) => Parse(System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Refuses what the parser lets through but nothing downstream can use: a key given twice, and
    /// escaped lone surrogates, which no UTF-8 store can hold.
    /// </summary>
    public static JsonBody Parse(ReadOnlySpan<byte> utf8)
    {
        try
        {
            if (CountValues(utf8) > MaxValues)
            {
                return new JsonBody(null, false, TooWide: true);
            }

            var value = JsonNode.Parse(utf8, documentOptions: Strict);
            Check(value);
            return new JsonBody(value, true);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return new JsonBody(null, false);
        }
    }

    /// <summary>The values of the text, counted in one forward pass that allocates nothing; stops once past the cap.</summary>
    private static int CountValues(ReadOnlySpan<byte> utf8)
    {
        var reader = new Utf8JsonReader(utf8);
        var count = 0;
        while (count <= MaxValues && reader.Read())
        {
            if (reader.TokenType is not (JsonTokenType.PropertyName or JsonTokenType.EndObject or JsonTokenType.EndArray))
            {
                count++;
            }
        }
        return count;
    }

    private static void Check(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var (_, child) in obj)
                {
                    Check(child);
                }

                break;
            case JsonArray array:
                foreach (var child in array)
                {
                    Check(child);
                }

                break;
            case JsonValue value when value.GetValueKind() == JsonValueKind.String:
                value.GetValue<string>();
                break;
        }
    }
}
