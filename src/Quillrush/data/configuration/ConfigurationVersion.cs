using System.Text.Json;
using Quillrush.Engine.Core;

namespace Quillrush.Model;

/// <summary>"ConfigVersion.json": <c>{"config": {"version": N}}</c>.</summary>
public sealed class ConfigurationVersion
{
    public Version config = new();

    public int Number => config.version;

    public static ConfigurationVersion Of(int version) => new() { config = new Version { version = version } };

    /// <summary>The record in <paramref name="json"/>; none when the text is empty or not a version record.</summary>
    public static ConfigurationVersion? Parse(string? json)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            return null;
        }

        try
        {
            var parsed = JsonSerializer.Deserialize<ConfigurationVersion>(json, JsonUtility.Options);
            return parsed?.config == null ? null : parsed;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public sealed class Version
    {
        public int version;
    }
}
