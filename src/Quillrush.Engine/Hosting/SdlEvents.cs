using System.Runtime.InteropServices;

namespace Quillrush.Engine.Hosting;

/// <summary>
/// Sleeping until the window has an event (or a time has passed) instead of polling, and waking that sleep from
/// another thread. The event stays queued for MonoGame's own loop to read. Without SDL it is a plain sleep.
/// </summary>
internal sealed class SdlEvents : IDisposable
{
    /// <summary>SDL_USEREVENT: an event of the game's own that MonoGame's loop reads and ignores.</summary>
    private const uint UserEvent = 0x8000;

    /// <summary>SDL_Event is a 56-byte union.</summary>
    private const int EventSize = 56;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int WaitEventTimeout(IntPtr sdlEvent, int milliseconds);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int PushEvent(IntPtr sdlEvent);

    private readonly WaitEventTimeout? _wait;
    private readonly PushEvent? _push;
    private readonly IntPtr _wakeEvent;

    public SdlEvents()
    {
        if (SdlLibrary.TryGetExport("SDL_WaitEventTimeout", out var wait) && SdlLibrary.TryGetExport("SDL_PushEvent", out var push))
        {
            _wait = Marshal.GetDelegateForFunctionPointer<WaitEventTimeout>(wait);
            _push = Marshal.GetDelegateForFunctionPointer<PushEvent>(push);

            // One event, written once and copied by SDL at every push: any thread may push it.
            _wakeEvent = Marshal.AllocHGlobal(EventSize);
            Marshal.Copy(new byte[EventSize], 0, _wakeEvent, EventSize);
            Marshal.WriteInt32(_wakeEvent, (int)UserEvent);
        }
    }

    /// <summary>Returns once the window has an event or the time is up.</summary>
    public void WaitForEvent(TimeSpan timeout)
    {
        var milliseconds = (int)Math.Ceiling(timeout.TotalMilliseconds);
        if (milliseconds <= 0)
        {
            return;
        }

        if (_wait == null)
        {
            Thread.Sleep(milliseconds);
            return;
        }

        _wait(IntPtr.Zero, milliseconds);
    }

    /// <summary>Ends a <see cref="WaitForEvent"/> under way on the main thread; safe from any thread.</summary>
    public void Wake() => _push?.Invoke(_wakeEvent);

    public void Dispose()
    {
        if (_wakeEvent != IntPtr.Zero)
        {
            Marshal.FreeHGlobal(_wakeEvent);
        }
    }
}
