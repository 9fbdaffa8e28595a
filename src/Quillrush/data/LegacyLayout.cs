namespace Quillrush.Data;

/// <summary>
/// Moves an install laid out as before (every file in one data folder, ~/.local/share/quillrush on every system) into
/// the platform's folders, once: each file goes only where nothing of its name is yet, so a move cut short is finished
/// on the next start and nothing is ever overwritten or lost.
/// </summary>
public static class LegacyLayout
{
    private static readonly string[] ConfigFiles = ["settings.json", "preferences.json"];
    private static readonly string[] CacheEntries = ["Config", "ConfigVersion.json"];

    private const string LockFile = "quillrush.lock";

    /// <summary>The one folder every file used to live in, whatever the system.</summary>
    public static string OldDataFolder(string home) => Path.Combine(home, ".local", "share", "quillrush");

    /// <summary>Moves what it finds; returns a line per move for the log.</summary>
    public static IReadOnlyList<string> Move(PlatformFolders folders, string oldDataFolder)
    {
        var moves = new List<string>();
        if (folders.AreOneFolder)
        {
            return moves;
        }

        var old = Path.GetFullPath(oldDataFolder);
        if (old != Path.GetFullPath(folders.Data) && Directory.Exists(old) && !HasRecords(folders.Data))
        {
            // Another system's old default: its files join the data folder, then are sorted as below.
            foreach (var entry in Directory.GetFileSystemEntries(old).Select(Path.GetFileName).Where(n => n != LockFile))
            {
                MoveOne(old, folders.Data, entry!, moves);
            }
        }

        foreach (var name in ConfigFiles)
        {
            MoveOne(folders.Data, folders.Config, name, moves);
        }

        if (Directory.Exists(folders.Data))
        {
            foreach (var log in Directory.GetFiles(folders.Data, "*.log"))
            {
                MoveOne(folders.Data, folders.State, Path.GetFileName(log), moves);
            }
        }

        foreach (var name in CacheEntries)
        {
            try
            {
                MoveOne(folders.Data, folders.Cache, name, moves);
            }
            catch (IOException)
            {
                // A cache on another disk: the bundle is unpacked there again from the package; the old copy only waits.
            }
        }

        return moves;
    }

    private static void MoveOne(string from, string to, string name, List<string> moves)
    {
        var source = Path.Combine(from, name);
        var target = Path.Combine(to, name);
        if ((!File.Exists(source) && !Directory.Exists(source)) || File.Exists(target) || Directory.Exists(target))
        {
            return;
        }

        Directory.CreateDirectory(to);
        if (Directory.Exists(source))
        {
            Directory.Move(source, target);
        }
        else
        {
            File.Move(source, target);
        }

        moves.Add($"{source} → {target}");
    }

    /// <summary>Whether the data folder already holds a player's records (its lock file alone does not count).</summary>
    private static bool HasRecords(string folder) =>
        Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder).Any(e => Path.GetFileName(e) != LockFile);
}
