using System.Text.Json;
using System.Text.Json.Serialization;
using Quillrush.Engine.Core;

namespace Quillrush.Utilities;

/// <summary>Reads one content record; a missing or malformed file becomes a <see cref="ContentException"/> naming it.</summary>
public static class ContentFile
{
    // Content may name enum values ("Rare") as well as number them; records are otherwise read as saved.
    private static readonly JsonSerializerOptions Options = new(JsonUtility.Options)
    {
        Converters = { new JsonStringEnumConverter(allowIntegerValues: true) },
    };

    public static T Read<T>(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"content file '{path}' cannot be read: {e.Message}", e);
        }

        return Parse<T>(text, path);
    }

    public static T Parse<T>(string json, string path)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json, Options) ?? throw new JsonException("the file holds null");
        }
        catch (JsonException e)
        {
            var field = string.IsNullOrEmpty(e.Path) ? "(root)" : e.Path;
            throw new ContentException($"content file '{path}' is malformed at {field}: {e.Message}", e);
        }
    }
}
