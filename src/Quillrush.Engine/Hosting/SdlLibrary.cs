using System.Runtime.InteropServices;

namespace Quillrush.Engine.Hosting;

/// <summary>
/// The SDL library MonoGame's desktop window runs on, for the few calls MonoGame does not offer (icon, screen area,
/// minimum size, screensaver, clipboard). Not loaded where no SDL can be found: callers then do without.
/// </summary>
internal static class SdlLibrary
{
    private static readonly Lazy<IntPtr> Handle = new(Load);

    public static bool IsLoaded => Handle.Value != IntPtr.Zero;

    public static T Export<T>(string name)
        where T : Delegate => Marshal.GetDelegateForFunctionPointer<T>(NativeLibrary.GetExport(Handle.Value, name));

    /// <summary>The function's address; false where SDL or the function is missing.</summary>
    public static bool TryGetExport(string function, out IntPtr address)
    {
        address = IntPtr.Zero;
        return IsLoaded && NativeLibrary.TryGetExport(Handle.Value, function, out address);
    }

    private static IntPtr Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["SDL2.dll"]
            : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"]
            : ["libSDL2-2.0.so.0", "libSDL2.so"];
        // A release has the library beside the program; a build from source keeps it where MonoGame's package put it.
        string[] folders = [AppContext.BaseDirectory, Path.Combine(AppContext.BaseDirectory, "runtimes", PackageRuntime(), "native")];
        foreach (var name in names)
        {
            foreach (var folder in folders)
            {
                if (NativeLibrary.TryLoad(Path.Combine(folder, name), out var library))
                {
                    return library;
                }
            }

            if (NativeLibrary.TryLoad(name, out var installed))
            {
                return installed;
            }
        }

        return IntPtr.Zero;
    }

    /// <summary>The runtimes folder MonoGame's SDL package uses for this system ("linux-x64", "win-x64", "osx").</summary>
    private static string PackageRuntime()
    {
        if (OperatingSystem.IsMacOS())
        {
            return "osx";
        }

        var system = OperatingSystem.IsWindows() ? "win" : "linux";
        return $"{system}-{RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant()}";
    }
}
