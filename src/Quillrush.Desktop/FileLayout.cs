using Quillrush.Data;

namespace Quillrush.Desktop;

/// <summary>Brings an install laid out as before into the platform's folders as the game starts.</summary>
public static class FileLayout
{
    /// <summary>The moves made, for the log; where the move fails, every file stays in the old folder and is read there.</summary>
    public static IReadOnlyList<string> Sort(bool platformFolders)
    {
        if (!platformFolders)
        {
            return [];
        }

        var old = LegacyLayout.OldDataFolder(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        try
        {
            return LegacyLayout.Move(PlatformFolders.ForThisMachine(), old);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DataFolder.Use(old);
            return [$"nothing: the files could not be moved out of {old} ({e.Message}), so they are used where they are"];
        }
    }
}
