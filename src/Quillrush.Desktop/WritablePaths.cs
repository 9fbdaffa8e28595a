using Quillrush.Server.Hosting;

namespace Quillrush.Desktop;

/// <summary>
/// Checks, before any work starts, that the folders and files the command line names can be written, so a wrong path
/// is one line at once instead of a stack trace once the window is open or the simulation is done.
/// </summary>
public static class WritablePaths
{
    /// <summary>One line per path that cannot be written, naming the option.</summary>
    public static IReadOnlyList<string> Check(Launch launch)
    {
        var problems = new List<string>();
        if (launch.DataDir is { } dataDir && FolderChecks.CannotWrite(dataDir) is { } folder)
        {
            problems.Add($"--data-dir {dataDir}: {folder}");
        }

        (string Option, string? File)[] files =
        [
            ("--frame-log", launch.Window.FrameLog), ("--chart", launch.Simulation?.ChartFile ?? launch.Campaign?.ChartFile),
            ("--reveal-words", launch.RevealWordsFile), ("--write-icon", launch.WriteIconFile),
        ];
        foreach (var (option, file) in files)
        {
            if (file != null && FileProblem(file) is { } problem)
            {
                problems.Add($"{option} {file}: {problem}");
            }
        }

        return problems;
    }

    private static string? FileProblem(string path)
    {
        if (Directory.Exists(path))
        {
            return "is a folder, not a file";
        }

        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null && FolderChecks.CannotWrite(folder) is { } problem)
        {
            return "its folder " + problem;
        }

        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            using var _ = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "cannot be written (" + e.Message + ")";
        }
    }
}
