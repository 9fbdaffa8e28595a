namespace Quillrush.Utilities;

/// <summary>
/// Bounds that no honest bundle comes near; they stop a hostile length field or a
/// decompression bomb from filling the disk or the memory.
/// </summary>
public static class BundleLimits
{
    public const int MaxNameLength = 1024;

    public const long MaxEntryBytes = 64L * 1024 * 1024;

    public const long MaxTotalBytes = 256L * 1024 * 1024;
}
