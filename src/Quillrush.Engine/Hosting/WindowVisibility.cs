using System.Runtime.InteropServices;
using Quillrush.Engine.Core;

namespace Quillrush.Engine.Hosting;

/// <summary>
/// Whether the game's window is out of sight (minimised or hidden), read from the window library's own
/// flags: the window events MonoGame passes on tell focus only, and a minimised game must pause.
/// </summary>
internal sealed class WindowVisibility
{
    private const uint Hidden = 0x00000008;
    private const uint Minimised = 0x00000040;

    private readonly GetWindowFlags? _getWindowFlags;

    private WindowVisibility(GetWindowFlags? getWindowFlags) => _getWindowFlags = getWindowFlags;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate uint GetWindowFlags(IntPtr window);

    /// <summary>Finds the window library MonoGame loaded; without it the window never counts as out of sight.</summary>
    public static WindowVisibility Load()
    {
        string[] candidates = OperatingSystem.IsWindows() ? ["SDL2.dll"]
            : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"]
            : ["libSDL2-2.0.so.0", "libSDL2.so"];
        var folders = new[]
        {
            AppContext.BaseDirectory,
            Path.Combine(AppContext.BaseDirectory, "runtimes", RuntimeInformation.RuntimeIdentifier, "native"),
            Path.Combine(AppContext.BaseDirectory, "runtimes", (OperatingSystem.IsLinux() ? "linux-" : "win-") + RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant(), "native"),
        };
        foreach (var name in candidates)
        {
            foreach (var path in folders.Select(f => Path.Combine(f, name)).Append(name))
            {
                if (NativeLibrary.TryLoad(path, out var library) && NativeLibrary.TryGetExport(library, "SDL_GetWindowFlags", out var export))
                {
                    return new WindowVisibility(Marshal.GetDelegateForFunctionPointer<GetWindowFlags>(export));
                }
            }
        }

        Logger.Warning("The window library was not found: a minimised window will not pause the game");
        return new WindowVisibility(null);
    }

    public bool IsOutOfSight(IntPtr window) =>
        _getWindowFlags != null && window != IntPtr.Zero && (_getWindowFlags(window) & (Hidden | Minimised)) != 0;
}
