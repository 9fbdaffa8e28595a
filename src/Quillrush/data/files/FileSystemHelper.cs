using Quillrush.Data;

namespace Quillrush.Utilities;

/// <summary>
/// The configuration bundle's two file roots: the cache folder it is unpacked into and the packaged content next to the executable
/// (its "content" folder, where the build puts ConfigVersion.json and Config/v/v.sscfg).
/// </summary>
public static class FileSystemHelper
{
    /// <summary>Where the configuration bundle is unpacked: made again from the package whenever it is missing.</summary>
    public static FileFolder Data => new(DataFolder.CachePath);

    public static FileFolder Package { get; set; } = new(Path.Combine(AppContext.BaseDirectory, "content"));
}
