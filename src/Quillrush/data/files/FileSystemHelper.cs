using Quillrush.Data;

namespace Quillrush.Utilities;

/// <summary>
/// The game's two file roots: the persistent data folder and the packaged content next to the executable
/// (its "content" folder, where the build puts ConfigVersion.json and Config/v/v.sscfg).
/// </summary>
public static class FileSystemHelper
{
    public static FileFolder Data => new(DataFolder.PersistentDataPath);

    public static FileFolder Package { get; set; } = new(Path.Combine(AppContext.BaseDirectory, "content"));

    public static string GetRootPath() => DataFolder.PersistentDataPath;
}
