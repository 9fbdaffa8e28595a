namespace Quillrush.Utilities;

/// <summary>
/// Entry names are relative paths; inside a bundle both separators mean a folder break, so a bundle
/// packed on any platform unpacks the same everywhere.
/// </summary>
public static class BundleEntryName
{
    /// <summary>The name under which a file at this path, relative to the packed folder, is stored.</summary>
    public static string FromRelativePath(string relativePath) => relativePath.Replace('\\', '/');

    /// <summary>
    /// The full path where the entry lands under <paramref name="directory"/>; throws when the name is
    /// empty, absolute, or would reach outside the directory.
    /// </summary>
    public static string ResolveInside(string directory, string name)
    {
        var root = Path.GetFullPath(directory);
        var parts = name.Split('/', '\\');
        if (name.Length == 0 || name.Contains('\0') || name.Contains(':') || Path.IsPathRooted(name) ||
            parts.Any(part => part is "" or "." or ".."))
        {
            throw new BundleFormatException($"entry name \"{name}\" is not a plain relative path");
        }

        var target = Path.GetFullPath(Path.Combine([root, .. parts]));
        if (!target.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new BundleFormatException($"entry name \"{name}\" lands outside {root}");
        }

        return target;
    }
}
