namespace Quillrush.Server.Hosting;

/// <summary>The standalone server's folders, checked before it starts: one line per folder it could not use.</summary>
public static class ServerFolders
{
    /// <summary>As the backend makes it: the folder holds every player's records.</summary>
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>The data folder must take new files; the storage folder is only read, so it need only be there.</summary>
    public static IReadOnlyList<string> Problems(BackendOptions options)
    {
        var problems = new List<string>();
        if (FolderChecks.CannotWrite(options.DataDirectory, OwnerOnly) is { } data)
        {
            problems.Add($"--data-dir {options.DataDirectory}: {data}");
        }

        // The default storage folder lies inside the data folder, so its fault would only repeat the one above.
        var storageNamed = options.StorageFolder != null;
        if ((storageNamed || problems.Count == 0) && FolderChecks.CannotCreate(options.ResolvedStorageFolder) is { } storage)
        {
            problems.Add($"{(storageNamed ? "--storage-dir" : "storage folder")} {options.ResolvedStorageFolder}: {storage}");
        }

        return problems;
    }
}
