using System.Reflection;

namespace Quillrush;

/// <summary>The game's version as the build stamped it (Version in Directory.Build.props), for --version and the settings screen.</summary>
public static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
}
