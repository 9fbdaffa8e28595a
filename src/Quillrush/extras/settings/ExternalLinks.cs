using System.Diagnostics;
using Quillrush.Engine.Core;

namespace Quillrush.Extras;

/// <summary>Hands a web or mail address, or a page shipped with the game, to the desktop, which opens it with the player's browser or mail program.</summary>
public interface ILinkOpener
{
    /// <returns>False when the address is not one we open or the desktop could not open it.</returns>
    bool Open(string address);
}

/// <summary>The desktop's own handler (xdg-open and the like), reached without a shell.</summary>
public sealed class DesktopLinkOpener : ILinkOpener
{
    public static readonly DesktopLinkOpener Instance = new();

    private static readonly string[] Schemes = [Uri.UriSchemeHttps, Uri.UriSchemeHttp, Uri.UriSchemeMailto];

    /// <summary>
    /// Only web and mail addresses and the shipped policy pages: the policy links come from a settings file anyone
    /// can edit, and no other file or program may be opened through them.
    /// </summary>
    public static bool IsOpenable(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && (Schemes.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase) || PolicyPages.IsShippedPage(uri));

    public bool Open(string address)
    {
        if (!IsOpenable(address))
        {
            Logger.Warning("Not opening an address that is no web or mail link or shipped page: " + address);
            return false;
        }

        try
        {
            using var process = Process.Start(new ProcessStartInfo(address) { UseShellExecute = true });
            Logger.Debug("Opened in the desktop's handler: " + address);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Logger.Warning($"The desktop could not open {address}: {e.Message}");
            return false;
        }
    }
}
