/*
 * Resolves the data folder on first use and caches it in a static field, so a path chosen through
 * Use must be set before anything reads the default.
 */
namespace Quillrush.Data;

/// <summary>
/// The persistent data folder: $XDG_DATA_HOME/quillrush (or ~/.local/share/quillrush),
/// unless the command line's --data-dir chose another.
/// </summary>
public static class DataFolder
{
    private static string? _path;

    public static string PersistentDataPath
    {
        get
        {
            if (_path == null)
            {
                Use(DefaultPath());
            }

            return _path!;
        }
    }

    public static void Use(string path)
    {
        // Made absolute here, so a later change of working directory does not move the folder.
        _path = Path.GetFullPath(path);
        Directory.CreateDirectory(_path);
    }

    public static string DefaultPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is ignored: "data" falls back to ~/.local/share/quillrush,
        // while "/srv/data" gives /srv/data/quillrush.
        var root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "quillrush");
    }
}
