using System.Runtime.InteropServices;
using Quillrush.Engine.Core;
using Quillrush.Engine.Graphics;

namespace Quillrush.Engine.Hosting;

/// <summary>
/// Gives the window an icon from pixels made in code. MonoGame's desktop window has no icon call of its own, so
/// this goes to the SDL library it ships (the window handle is SDL's window); without SDL the window keeps none.
/// </summary>
internal static class WindowIcon
{
    // SDL_PIXELFORMAT_ABGR8888: bytes R, G, B, A in memory on a little-endian machine, as a sprite stores them.
    private const uint Rgba32 = 0x16762004;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr CreateSurfaceFrom(IntPtr pixels, int width, int height, int depth, int pitch, uint format);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetIcon(IntPtr window, IntPtr surface);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void FreeSurface(IntPtr surface);

    public static void Apply(IntPtr window, Sprite icon)
    {
        if (!SdlLibrary.IsLoaded)
        {
            Logger.Warning("SDL was not found; the window has no icon");
            return;
        }

        var create = SdlLibrary.Export<CreateSurfaceFrom>("SDL_CreateRGBSurfaceWithFormatFrom");
        var set = SdlLibrary.Export<SetIcon>("SDL_SetWindowIcon");
        var free = SdlLibrary.Export<FreeSurface>("SDL_FreeSurface");
        var pixels = GCHandle.Alloc(icon.Rgba, GCHandleType.Pinned);
        try
        {
            var surface = create(pixels.AddrOfPinnedObject(), icon.Width, icon.Height, 32, icon.Width * 4, Rgba32);
            if (surface == IntPtr.Zero)
            {
                Logger.Warning("SDL could not take the icon's pixels; the window has no icon");
                return;
            }

            // SDL copies the pixels into the window's icon, so the surface goes at once.
            set(window, surface);
            free(surface);
        }
        finally
        {
            pixels.Free();
        }
    }
}
