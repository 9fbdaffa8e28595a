using Quillrush.Engine.Hosting;

namespace Quillrush.Data;

/// <summary>
/// Where the game keeps its files, in the places the platform has for each kind: settings and preferences in the
/// config folder, the log in the state folder, the unpacked configuration bundle in the cache folder, records and the
/// embedded backend in the data folder (see <see cref="PlatformFolders"/>). The command line's --data-dir (and
/// <see cref="Use"/>) puts them all in one folder instead.
/// </summary>
public static class DataFolder
{
    private static readonly HostSlot<PlatformFolders?> Chosen = new();

    public static string PersistentDataPath => Ensure(Folders.Data);

    /// <summary>settings.json and preferences.json.</summary>
    public static string ConfigPath => Ensure(Folders.Config);

    /// <summary>The log files.</summary>
    public static string StatePath => Ensure(Folders.State);

    /// <summary>What the game can make again: the unpacked configuration bundle.</summary>
    public static string CachePath => Ensure(Folders.Cache);

    private static PlatformFolders Folders => Chosen.Value ??= PlatformFolders.ForThisMachine();

    /// <summary>Every kind of file in one folder (the command line's --data-dir, tests).</summary>
    public static void Use(string path)
    {
        var folders = PlatformFolders.AllIn(Path.GetFullPath(path));
        Chosen.Value = folders;
        Ensure(folders.Data);
    }

    /// <summary>The platform's folders, chosen from this environment.</summary>
    public static void UsePlatformFolders(PlatformFolders folders) => Chosen.Value = folders;

    public static string DefaultPath() => PlatformFolders.ForThisMachine().Data;

    private static string Ensure(string path)
    {
        Directory.CreateDirectory(path);
        return path;
    }
}
