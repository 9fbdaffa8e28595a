namespace Quillrush.Server.Persistence;

/// <summary>Moves a file that no longer reads out of the way, kept under a dated name for whoever wants to look at it.</summary>
internal static class DamagedFiles
{
    /// <summary>Moves <paramref name="path"/> (and each companion file named path + suffix) aside; returns the new name.</summary>
    public static string MoveAside(string path, DateTimeOffset at, IEnumerable<string>? companionSuffixes = null)
    {
        var stamp = at.UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (var n = 2; File.Exists(aside); n++)
        {
            aside = $"{path}.damaged-{stamp}-{n}";
        }

        File.Move(path, aside);
        foreach (var suffix in companionSuffixes ?? [])
        {
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, aside + suffix);
            }
        }
        return aside;
    }
}
