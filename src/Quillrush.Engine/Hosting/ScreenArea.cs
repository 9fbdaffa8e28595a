using System.Runtime.InteropServices;
using Quillrush.Engine.Core;

namespace Quillrush.Engine.Hosting;

/// <summary>
/// The part of a screen a window may use (without the desktop's panels) and the screen's scale (1 at 96 dots per
/// inch), read from SDL; none where SDL cannot say.
/// </summary>
public readonly record struct ScreenArea(int Width, int Height, float Scale)
{
    private const float StandardDpi = 96f;

    [StructLayout(LayoutKind.Sequential)]
    private struct Rect
    {
        public int X;
        public int Y;
        public int W;
        public int H;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetUsableBounds(int display, out Rect rect);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetDpi(int display, out float diagonal, out float horizontal, out float vertical);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetWindowDisplay(IntPtr window);

    /// <summary>The area of the screen the window is on (the first screen before there is a window).</summary>
    internal static ScreenArea? Of(IntPtr window)
    {
        if (!SdlLibrary.IsLoaded)
        {
            return null;
        }

        var display = window == IntPtr.Zero ? 0 : Math.Max(0, SdlLibrary.Export<GetWindowDisplay>("SDL_GetWindowDisplayIndex")(window));
        if (SdlLibrary.Export<GetUsableBounds>("SDL_GetDisplayUsableBounds")(display, out var bounds) != 0 || bounds.W <= 0 || bounds.H <= 0)
        {
            Logger.Debug("The screen's usable area is unknown; the window keeps its size");
            return null;
        }

        var scale = SdlLibrary.Export<GetDpi>("SDL_GetDisplayDPI")(display, out _, out var horizontal, out _) == 0 && horizontal > 0
            ? horizontal / StandardDpi
            : 1f;
        return new ScreenArea(bounds.W, bounds.H, Math.Clamp(scale, 1f, 4f));
    }
}
