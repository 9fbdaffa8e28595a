namespace Quillrush.Server.Hosting;

/// <summary>
/// Whether a folder a command line names can be used, asked before any work starts, so a wrong path is one line
/// at once instead of a stack trace later. The game and the standalone server both ask.
/// </summary>
public static class FolderChecks
{
    private const string NotAFolder = "is a file, not a folder";

    /// <summary>Why the folder cannot hold new files, or null; a missing one is created (with this mode where the system has modes).</summary>
    public static string? CannotWrite(string path, UnixFileMode? newFolderMode = null) =>
        File.Exists(path)
            ? NotAFolder
            : Attempt("cannot be written", () =>
            {
                Create(path, newFolderMode);
                var probe = Path.Combine(path, $".quillrush-write-check-{Environment.ProcessId}");
                File.WriteAllBytes(probe, []);
                File.Delete(probe);
            });

    /// <summary>Why the folder cannot be there, or null; a missing one is created (with this mode where the system has modes).</summary>
    public static string? CannotCreate(string path, UnixFileMode? newFolderMode = null) =>
        File.Exists(path) ? NotAFolder : Attempt("cannot be created", () => Create(path, newFolderMode));

    private static void Create(string path, UnixFileMode? mode)
    {
        if (mode is { } unixMode && !OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path, unixMode);
        }
        else
        {
            Directory.CreateDirectory(path);
        }
    }

    private static string? Attempt(string failure, Action use)
    {
        try
        {
            use();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"{failure} ({e.Message})";
        }
    }
}
