namespace Quillrush.Desktop;

/// <summary>
/// One game per data folder: two copies would each start an embedded backend on the same database file. The lock is
/// the operating system's on an open file, so a crashed or killed game never leaves it held.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const int AlreadyRunning = 1;

    private const string FileName = "quillrush.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>The folder's lock, or null while another game holds it.</summary>
    public static DataFolderLock? TryTake(string folder)
    {
        Directory.CreateDirectory(folder);
        try
        {
            var file = new FileStream(Path.Combine(folder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            file.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            file.Write(pid);
            file.Flush();
            return new DataFolderLock(file);
        }
        catch (IOException)
        {
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
