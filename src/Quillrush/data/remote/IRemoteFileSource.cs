namespace Quillrush.Data;

/// <summary>
/// Remote file storage (the Firebase storage bucket), paths relative to its root.
/// </summary>
public interface IRemoteFileSource
{
    /// <summary>
    /// Opens a streamed read of the file. Fails (throws or faults) when the file is missing or the
    /// storage cannot be reached; honours the token so a late download can be abandoned.
    /// </summary>
    Task<Stream> OpenReadAsync(string remotePath, CancellationToken cancellationToken);
}
