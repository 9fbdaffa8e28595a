using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillrush.Server.Database;

/// <summary>The leaderboard ids that exist: one per story game, read from the story's level files.</summary>
public static class StoryBoards
{
    /// <summary>The story shipped beside the program.</summary>
    public static string PackagedFolder => Path.Combine(AppContext.BaseDirectory, "content", "story");

    /// <exception cref="InvalidDataException">The folder is missing or a level file cannot be read.</exception>
    public static IReadOnlySet<string> Load(string folder)
    {
        if (!Directory.Exists(folder))
        {
            throw new InvalidDataException($"The story folder {folder} is missing, so no leaderboard could be written.");
        }

        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(folder, "*.json"))
        {
            try
            {
                if (JsonNode.Parse(File.ReadAllText(file)) is JsonObject { } level && level["games"] is JsonArray games)
                {
                    ids.UnionWith(games.Select(game => game?["id"]?.GetValue<string>()).OfType<string>());
                }
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException)
            {
                throw new InvalidDataException($"The story file {file} cannot be read: {e.Message}", e);
            }
        }
        return ids;
    }
}
