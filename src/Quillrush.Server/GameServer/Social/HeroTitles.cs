using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillrush.Server.GameServer.Social;

/// <summary>The heroes' shown names by avatar id, from the game's <c>content/avatars</c>; cosmetic, so a file that does not read names none.</summary>
public sealed class HeroTitles(IReadOnlyDictionary<int, string> names)
{
    public string Of(int avatarId) => names.GetValueOrDefault(avatarId, "");

    public static HeroTitles Load(string contentFolder)
    {
        var folder = Path.Combine(contentFolder, "avatars");
        var names = new Dictionary<int, string>();
        try
        {
            foreach (var bundle in JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "avatars.json")))?["avatarBundles"]?.AsArray() ?? [])
            {
                // The index names files of its own folder only.
                if (bundle?["avatarId"]?.GetValue<int>() is { } id && bundle["assetReference"]?.GetValue<string>() is { } file
                    && Path.GetFileName(file) == file
                    && JsonNode.Parse(File.ReadAllText(Path.Combine(folder, file)))?["displayName"]?.GetValue<string>() is { } name)
                {
                    names[id] = name;
                }
            }
        }
        catch (Exception e) when (e is IOException or JsonException or InvalidOperationException or FormatException)
        {
            // The names read before the fault are kept; the rest show none.
        }

        return new HeroTitles(names);
    }
}
