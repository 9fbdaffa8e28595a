namespace Quillrush.Server.Storage;

/// <summary>Maps object names to files inside the storage folder, refusing every name that could lead outside it.</summary>
public sealed class StorageFolder
{
    private readonly string _root;

    public StorageFolder(string root)
    {
        _root = Path.GetFullPath(root);
        Directory.CreateDirectory(_root);
    }

    /// <summary>True when the name is a plain relative path of real file names.</summary>
    public static bool IsSafeName(string name) =>
        name.Length > 0
        && !name.Contains('\\') && !name.Contains('\0') && !name.Contains(':')
        && !Path.IsPathRooted(name)
        && name.Split('/').All(segment => segment.Length > 0 && segment != "." && segment != "..");

    /// <summary>The file for an object name, or null when it is unsafe, missing, or reached through a link.</summary>
    public FileInfo? Find(string name)
    {
        if (!IsSafeName(name))
        {
            return null;
        }

        var full = Path.GetFullPath(Path.Combine(_root, name));
        if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            return null;
        }

        var file = new FileInfo(full);
        return file.Exists && !PassesThroughLink(file) ? file : null;
    }

    // A symbolic link inside the folder could point anywhere on the machine.
    private bool PassesThroughLink(FileInfo file)
    {
        for (FileSystemInfo? entry = file; entry is not null && entry.FullName != _root; entry = Parent(entry))
        {
            if (entry.LinkTarget is not null)
            {
                return true;
            }
        }

        return false;
    }

    private static DirectoryInfo? Parent(FileSystemInfo entry) => entry switch
    {
        FileInfo f => f.Directory,
        DirectoryInfo d => d.Parent,
        _ => null,
    };
}
