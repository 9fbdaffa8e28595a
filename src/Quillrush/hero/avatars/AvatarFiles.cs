using Quillrush.Art.Figures;
using Quillrush.Utilities;

namespace Quillrush.Model;

/// <summary>
/// Reads content/avatars/: the index of every avatar, and one avatar file at a time, checked field by field.
/// A wrong file becomes a <see cref="ContentException"/> that names the file and the field.
/// </summary>
public static class AvatarFiles
{
    public static string DefaultFolder => FileSystemHelper.Package.PathOf("avatars");

    public static List<AvatarManagerBundle> ReadIndex(string folder)
    {
        var path = Path.Combine(folder, AvatarIndex.FileName);
        var index = ContentFile.Read<AvatarIndex>(path);
        var checks = new ContentChecks(path);
        var bundles = index.avatarBundles ?? [];
        for (var i = 0; i < bundles.Count; i++)
        {
            var bundle = bundles[i];
            checks.Require(IsInside(folder, bundle.assetReference), $"avatarBundles[{i}].assetReference",
                $"is \"{bundle.assetReference}\", must be a .json file name inside the avatars folder");
            checks.Require(bundles.FindIndex(b => b.avatarId == bundle.avatarId) == i, $"avatarBundles[{i}].avatarId",
                $"{bundle.avatarId} is listed twice");
        }

        checks.ThrowIfAny();
        return bundles;
    }

    /// <summary>Reads and checks one avatar and draws its figure; slow enough to belong off the main thread.</summary>
    public static Avatar Read(string folder, AvatarManagerBundle bundle)
    {
        var path = Path.Combine(folder, bundle.assetReference);
        var avatar = ContentFile.Read<Avatar>(path);
        var checks = new ContentChecks(path);
        checks.RequireText(avatar.displayName, "displayName");
        checks.RequireRange(avatar.baseHealth, 1, 1000, "baseHealth");
        checks.RequireRange(avatar.baseAttack, 1, 1000, "baseAttack");
        checks.RequireRange(avatar.baseDefense, 0, 1000, "baseDefense");
        if (avatar.figure is { } figure)
        {
            checks.RequireColour(figure.primary, "figure.primary");
            checks.RequireColour(figure.secondary, "figure.secondary");
            if (figure.skin != null)
            {
                checks.RequireColour(figure.skin, "figure.skin");
            }
        }

        checks.ThrowIfAny();
        if (avatar.CharacterTemplate is { } description)
        {
            avatar.Sprites = FigureGenerator.Generate(description);
        }

        return avatar;
    }

    // Names from the index never leave the avatars folder.
    private static bool IsInside(string folder, string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || !name.EndsWith(".json", StringComparison.Ordinal))
        {
            return false;
        }

        var root = Path.GetFullPath(folder);
        return Path.GetDirectoryName(Path.GetFullPath(Path.Combine(root, name))) == root.TrimEnd(Path.DirectorySeparatorChar);
    }
}
