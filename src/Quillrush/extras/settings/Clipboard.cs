using Quillrush.Engine.Core;

namespace Quillrush.Extras;

/// <summary>The system clipboard, as far as the game writes to it.</summary>
public interface IClipboard
{
    /// <returns>False where there is no clipboard to write to.</returns>
    bool SetText(string text);
}

/// <summary>
/// The desktop's clipboard: the game window's own through SDL, else TextCopy (which needs xclip or xsel on
/// Linux); a desktop with neither is reported, not raised.
/// </summary>
public sealed class SystemClipboard : IClipboard
{
    public static readonly SystemClipboard Instance = new();

    public bool SetText(string text)
    {
        if (Engine.Hosting.SdlClipboard.TrySetText(text))
        {
            return true;
        }

        try
        {
            TextCopy.ClipboardService.SetText(text);
            return true;
        }
        catch (Exception e)
        {
            // TextCopy raises whatever its platform helper raised; none of it may end the game.
            Logger.Warning("Clipboard unavailable: " + e.Message);
            return false;
        }
    }
}
