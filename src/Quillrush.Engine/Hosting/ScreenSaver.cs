using System.Runtime.InteropServices;
using Quillrush.Engine.Core;

namespace Quillrush.Engine.Hosting;

/// <summary>
/// Keeps the desktop's screensaver away, or lets it come back, through SDL, the window library the
/// desktop build already loads. Where SDL cannot be found the request is logged once and ignored.
/// </summary>
internal static class ScreenSaver
{
    private static bool _reported;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SdlCall();

    public static void Inhibit(bool keepAwake)
    {
        var function = keepAwake ? "SDL_DisableScreenSaver" : "SDL_EnableScreenSaver";
        if (SdlLibrary.TryGetExport(function, out var address))
        {
            Marshal.GetDelegateForFunctionPointer<SdlCall>(address)();
            return;
        }

        if (!_reported)
        {
            _reported = true;
            Logger.Warning($"The screensaver cannot be {(keepAwake ? "held off" : "allowed")}: SDL was not found");
        }
    }
}
