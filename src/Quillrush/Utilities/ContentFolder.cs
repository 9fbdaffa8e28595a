namespace Quillrush.Utilities;

/// <summary>
/// Where the packaged content lives: the folder set by <see cref="Use"/>, else the nearest "content"
/// folder at or above the running program (the build output or the repository root).
/// </summary>
public static class ContentFolder
{
    private static string? _path;

    public static string Path => _path ??= Locate(AppContext.BaseDirectory);

    public static void Use(string path) => _path = System.IO.Path.GetFullPath(path);

    public static string Combine(params string[] parts) => System.IO.Path.Combine([Path, .. parts]);

    private static string Locate(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            var candidate = System.IO.Path.Combine(dir.FullName, "content");
            if (Directory.Exists(System.IO.Path.Combine(candidate, "story")))
            {
                return candidate;
            }
        }

        throw new ContentException($"no content folder (with story/) found at or above '{start}'");
    }
}
