using Quillrush.Engine.Core;
using Quillrush.Engine.Storage;

namespace Quillrush.Utilities;

/// <summary>
/// Text and byte files below one root folder (the data folder, or the packaged content). Reads and writes
/// catch their own failures, log them and report none or false, so callers never see an exception.
/// </summary>
public sealed class FileFolder(string rootPath)
{
    public string RootPath { get; } = Path.GetFullPath(rootPath);

    public string PathOf(string relativePath) => Path.Combine(RootPath, relativePath);

    public bool Exists(string relativePath) => File.Exists(PathOf(relativePath));

    /// <summary>The whole text of <c>path + fileExtension</c>; none when it cannot be read.</summary>
    public string? Read(string path, string fileExtension = "") =>
        Guard(() => File.ReadAllText(PathOf(path + fileExtension)), null);

    /// <summary>Replaces the file atomically, so a crash leaves the old content or the new, never half.</summary>
    public bool Write(string directory, string fileName, byte[] bytes)
    {
        var path = Path.Combine(FolderOf(directory), fileName);
        Logger.Debug(string.Format("Writing data length of :{0} to: {1}", bytes.Length, path));
        return Guard(() => AtomicFile.WriteAllBytes(path, bytes));
    }

    public bool Write(string directory, string fileName, string text) =>
        Guard(() => AtomicFile.WriteAllText(Path.Combine(FolderOf(directory), fileName), text));

    private string FolderOf(string directory) => string.IsNullOrEmpty(directory) ? RootPath : PathOf(directory);

    private static bool Guard(Action action) => Guard(() =>
    {
        action();
        return true;
    }, false);

    private static T Guard<T>(Func<T> action, T failed)
    {
        try
        {
            return action();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Logger.Error(e.Message);
            return failed;
        }
    }
}
