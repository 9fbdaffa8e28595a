using System.Runtime.InteropServices;

namespace Quillrush.Engine.Hosting;

/// <summary>Keeps the player from dragging the window smaller than the game can be read at (MonoGame has no call for it).</summary>
internal static class WindowMinimum
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetMinimumSize(IntPtr window, int width, int height);

    public static void Apply(IntPtr window, (int Width, int Height) size)
    {
        if (SdlLibrary.IsLoaded && window != IntPtr.Zero)
        {
            SdlLibrary.Export<SetMinimumSize>("SDL_SetWindowMinimumSize")(window, size.Width, size.Height);
        }
    }
}
