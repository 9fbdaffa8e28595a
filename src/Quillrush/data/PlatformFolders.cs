namespace Quillrush.Data;

/// <summary>
/// The four folders of the game's files. Linux follows the XDG base directories ($XDG_DATA_HOME, $XDG_CONFIG_HOME,
/// $XDG_STATE_HOME, $XDG_CACHE_HOME, each with its documented default); Windows and macOS use their own places.
/// </summary>
public sealed record PlatformFolders(string Data, string Config, string State, string Cache)
{
    private const string Name = "quillrush";

    public bool AreOneFolder => Data == Config && Data == State && Data == Cache;

    public static PlatformFolders AllIn(string folder) => new(folder, folder, folder, folder);

    public static PlatformFolders ForThisMachine() =>
        OperatingSystem.IsWindows() ? Windows(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData))
        : OperatingSystem.IsMacOS() ? MacOs(Home)
        : Xdg(Environment.GetEnvironmentVariable, Home);

    /// <summary>The XDG folders from the environment; a variable that is unset, empty or not absolute falls back to its default.</summary>
    public static PlatformFolders Xdg(Func<string, string?> environment, string home)
    {
        string Base(string variable, params string[] fallback)
        {
            var value = environment(variable);
            return Path.Combine(!string.IsNullOrWhiteSpace(value) && Path.IsPathRooted(value) ? value : Path.Combine([home, .. fallback]), Name);
        }

        return new PlatformFolders(
            Base("XDG_DATA_HOME", ".local", "share"),
            Base("XDG_CONFIG_HOME", ".config"),
            Base("XDG_STATE_HOME", ".local", "state"),
            Base("XDG_CACHE_HOME", ".cache"));
    }

    public static PlatformFolders Windows(string roaming, string local) => new(
        Path.Combine(local, "Quillrush"),
        Path.Combine(roaming, "Quillrush"),
        Path.Combine(local, "Quillrush", "Logs"),
        Path.Combine(local, "Quillrush", "Cache"));

    public static PlatformFolders MacOs(string home) => new(
        Path.Combine(home, "Library", "Application Support", "Quillrush"),
        Path.Combine(home, "Library", "Preferences", "Quillrush"),
        Path.Combine(home, "Library", "Logs", "Quillrush"),
        Path.Combine(home, "Library", "Caches", "Quillrush"));

    private static string Home => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
}
