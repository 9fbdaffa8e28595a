using Quillrush.Utilities;

namespace Quillrush.Model;

/// <summary>
/// Loads the story from content/story/: "story.json" names the level files in story order, and each
/// level file holds one <see cref="Level"/>. Every file is checked field by field before it is used.
/// </summary>
public sealed class StoryContent
{
    public const string IndexFileName = "story.json";

    public List<string> levels = [];

    public static List<Level> Load(ItemDatabase items, string? folder = null)
    {
        folder ??= FileSystemHelper.Package.PathOf("story");
        var indexPath = Path.Combine(folder, IndexFileName);
        var index = ContentFile.Read<StoryContent>(indexPath);
        var indexChecks = new ContentChecks(indexPath);
        index.levels ??= [];
        indexChecks.Require(index.levels.Count > 0, "levels", "must name at least one level file");
        for (var i = 0; i < index.levels.Count; i++)
        {
            var name = index.levels[i];
            indexChecks.Require(IsPlainFileName(name), $"levels[{i}]", $"is \"{name}\", must be a .json file name inside the story folder");
        }

        indexChecks.ThrowIfAny();

        var loaded = new List<Level>();
        foreach (var file in index.levels)
        {
            var path = Path.Combine(folder, file);
            var level = ContentFile.Read<Level>(path);
            var checks = new ContentChecks(path);
            LevelChecks.Check(level, items, checks);
            checks.Require(loaded.TrueForAll(l => l.levelId != level.levelId), "levelId", $"\"{level.levelId}\" is already used by another level");
            checks.ThrowIfAny();
            loaded.Add(level);
        }

        return loaded;
    }

    // Names from the index never leave the story folder.
    private static bool IsPlainFileName(string? name) =>
        !string.IsNullOrWhiteSpace(name) && name.EndsWith(".json", StringComparison.Ordinal)
        && Path.GetFileName(name) == name && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
}
