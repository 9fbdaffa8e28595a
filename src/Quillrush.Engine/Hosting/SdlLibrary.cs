using System.Runtime.InteropServices;

namespace Quillrush.Engine.Hosting;

/// <summary>The SDL library MonoGame's desktop build loads, for the few calls MonoGame does not offer.</summary>
internal static class SdlLibrary
{
    private static readonly string[] Names = ["libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.so", "SDL2"];

    /// <summary>The function's address; false where SDL or the function is missing.</summary>
    public static bool TryGetExport(string function, out IntPtr address)
    {
        foreach (var name in Names)
        {
            if (NativeLibrary.TryLoad(name, out var sdl) && NativeLibrary.TryGetExport(sdl, function, out address))
            {
                return true;
            }
        }

        address = IntPtr.Zero;
        return false;
    }
}
