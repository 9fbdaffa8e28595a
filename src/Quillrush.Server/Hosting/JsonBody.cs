using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillrush.Server.Hosting;

/// <summary>A request body read as JSON: its value, or not valid when it does not parse.</summary>
public readonly record struct JsonBody(JsonNode? Value, bool IsValid)
{
    private static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false };

    public static async Task<JsonBody> ReadAsync(HttpRequest request)
    {
        using var reader = new StreamReader(request.Body);
        return Parse(await reader.ReadToEndAsync(request.HttpContext.RequestAborted));
    }

    /// <summary>
    /// Refuses what the parser lets through but nothing downstream can use: a key given twice, and
    /// escaped lone surrogates, which no UTF-8 store can hold.
    /// </summary>
    public static JsonBody Parse(string text)
    {
        try
        {
            var value = JsonNode.Parse(text, documentOptions: Strict);
            Check(value);
            return new JsonBody(value, true);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return new JsonBody(null, false);
        }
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
