using Quillrush.Data;
using Quillrush.Engine.Core;
using Quillrush.Engine.Storage;

namespace Quillrush.Database;

/// <summary>
/// Records as JSON files in the data folder: directory/fileName.json. Saves are atomic, so a killed
/// process leaves the old record or the new one, never part of one.
/// </summary>
public sealed class FileStore : IStore
{
    private readonly string? _root;

    /// <param name="root">The folder records live in; the game's data folder when omitted.</param>
    public FileStore(string? root = null)
    {
        _root = root;
    }

    public OnFetchComplete? CompletionHandler { get; set; }

    private string Root => Path.TrimEndingDirectorySeparator(Path.GetFullPath(_root ?? DataFolder.PersistentDataPath));

    public string GetUniqueKey(string path) => path + "/" + Guid.NewGuid().ToString("D");

    public void Save(string directory, string fileName, string json)
    {
        try
        {
            AtomicFile.WriteAllText(RecordFile(directory + "/" + fileName), json);
        }
        catch (Exception e)
        {
            Logger.Error(e.Message);
            DiskFullNotice.Check(e);
        }
    }

    public async Task Fetch(string path)
    {
        string text;
        try
        {
            text = await File.ReadAllTextAsync(RecordFile(path));
        }
        catch (Exception e)
        {
            Logger.Error(e.Message);
            StoreHandler.Report(CompletionHandler, false, null);
            return;
        }

        StoreHandler.Report(CompletionHandler, true, text);
    }

    /// <summary>Whether a record has been saved at the path (a bad path has none).</summary>
    public bool Exists(string path)
    {
        try
        {
            return File.Exists(RecordFile(path));
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>The record's file, refused when the path would lead out of the data folder.</summary>
    private string RecordFile(string path)
    {
        var root = Root;
        var file = Path.GetFullPath(Path.Combine(root, path + ".json"));
        if (Path.IsPathRooted(path) || !file.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new ArgumentException($"The record path \"{path}\" leads out of the data folder");
        }

        return file;
    }
}
