using System.Runtime.InteropServices;

namespace Quillrush.Engine.Hosting;

/// <summary>The clipboard of the game's own window through SDL: works on a desktop without any clipboard tool installed.</summary>
public static class SdlClipboard
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetClipboardText([MarshalAs(UnmanagedType.LPUTF8Str)] string text);

    /// <returns>False without SDL or without a window whose clipboard SDL can own (a headless run).</returns>
    public static bool TrySetText(string text) =>
        SdlLibrary.TryGetExport("SDL_SetClipboardText", out var address)
        && Marshal.GetDelegateForFunctionPointer<SetClipboardText>(address)(text) == 0;
}
