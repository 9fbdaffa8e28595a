using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillrush.Engine.Core;

namespace Quillrush;

/// <summary>
/// Reads settings.json one setting at a time, so one wrong value (a word where a number belongs, an address that is
/// none) costs only that setting: it is reported once, naming the setting and the value, and keeps its default.
/// </summary>
internal static class SettingsFile
{
    private static readonly FieldInfo[] Fields = typeof(GameSettings).GetFields(BindingFlags.Public | BindingFlags.Instance);

    public static GameSettings Read(string json, string path)
    {
        if (JsonNode.Parse(json) is not JsonObject stored)
        {
            throw new JsonException("the settings are not a JSON object");
        }

        var settings = new GameSettings();
        var defaults = new GameSettings();
        foreach (var field in Fields)
        {
            if (!stored.TryGetPropertyValue(field.Name, out var node))
            {
                continue;
            }

            try
            {
                field.SetValue(settings, node.Deserialize(field.FieldType, JsonUtility.Options));
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
            {
                Report(path, field.Name, node, "cannot be read as " + Describe(field.FieldType));
                continue;
            }

            if (field.GetValue(settings) is null || settings.Problem(field.Name) is { } problem)
            {
                Report(path, field.Name, node, settings.Problem(field.Name) ?? "is empty");
                field.SetValue(settings, field.GetValue(defaults));
            }
        }

        return settings;
    }

    private static void Report(string path, string name, JsonNode? value, string problem) =>
        Logger.Warning($"Setting {name} in {path}: {Shorten(value?.ToJsonString() ?? "null")} {problem}; its default is used");

    private static string Describe(Type type) =>
        type == typeof(string) ? "text" : type == typeof(bool) ? "true or false" : type == typeof(string[]) ? "a list of texts" : "a number";

    private static string Shorten(string text) => text.Length <= 80 ? text : text[..77] + "...";
}
