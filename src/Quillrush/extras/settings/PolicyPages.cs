namespace Quillrush.Extras;

/// <summary>The privacy and terms pages that ship with the game in content/policies, opened unless the settings name pages of their own.</summary>
public static class PolicyPages
{
    public static string Folder { get; set; } = Path.Combine(AppContext.BaseDirectory, "content", "policies");

    public static string Privacy => Page("privacy.html");

    public static string Terms => Page("terms.html");

    /// <summary>True only for a page of the shipped folder that exists: no other file is ever handed to the desktop.</summary>
    public static bool IsShippedPage(Uri uri)
    {
        if (!uri.IsFile)
        {
            return false;
        }

        var folder = Path.GetFullPath(Folder) + Path.DirectorySeparatorChar;
        var path = Path.GetFullPath(uri.LocalPath);
        return path.StartsWith(folder, StringComparison.Ordinal) && File.Exists(path);
    }

    /// <summary>What the banner says when no browser opened the page.</summary>
    public static string NotOpenedDetail(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.IsFile
            ? "No browser opened. The page is content/policies/" + Path.GetFileName(uri.LocalPath) + " beside the game."
            : "No browser opened. The page is at " + address;

    /// <summary>The setting's page when it names one, the shipped page otherwise.</summary>
    public static string Or(string configured, string shipped) => string.IsNullOrWhiteSpace(configured) ? shipped : configured;

    private static string Page(string name) => new Uri(Path.Combine(Folder, name)).AbsoluteUri;
}
