namespace Quillrush.Engine.Hosting;

/// <summary>
/// The display the game believes it runs on. The desktop window stands in for a phone screen whose
/// reference display is 1080 × 1920, so the game's usual halving gives the 540 × 960 window.
/// </summary>
public sealed class Display
{
    public const int ReferenceWidth = 1080;
    public const int ReferenceHeight = 1920;

    public int Width { get; private set; } = ReferenceWidth;

    public int Height { get; private set; } = ReferenceHeight;

    public bool FullScreen { get; private set; }

    /// <summary>Whether the desktop window fills the screen (the player's choice, F11 or the settings).</summary>
    public bool WindowFullScreen { get; private set; }

    /// <summary>Raised with the new size; the desktop host resizes its window.</summary>
    public event Action<int, int, bool>? ResolutionChanged;

    /// <summary>Raised when the window is to fill the screen or to go back to a window.</summary>
    public event Action<bool>? WindowFullScreenChanged;

    public void SetWindowFullScreen(bool fullScreen)
    {
        if (fullScreen == WindowFullScreen)
        {
            return;
        }

        WindowFullScreen = fullScreen;
        WindowFullScreenChanged?.Invoke(fullScreen);
    }

    /// <summary>Raised when the screen should stay awake (true) or may sleep again (false); the desktop host tells the system.</summary>
    public event Action<bool>? KeepAwakeChanged;

    /// <summary>Whether the screen is kept from sleeping (a phone's screen timeout, a desktop's screensaver).</summary>
    public bool KeepAwake
    {
        get;
        set
        {
            if (field == value)
            {
                return;
            }

            field = value;
            KeepAwakeChanged?.Invoke(value);
        }
    }

    /// <summary>Raised when the game asks to close (its own Quit); the desktop host closes the window as its close button does.</summary>
    public event Action? CloseRequested;

    /// <summary>Whether the game has asked to close.</summary>
    public bool IsCloseRequested { get; private set; }

    public void RequestClose()
    {
        IsCloseRequested = true;
        CloseRequested?.Invoke();
    }

    public void SetResolution(int width, int height, bool fullScreen)
    {
        Width = width;
        Height = height;
        FullScreen = fullScreen;
        ResolutionChanged?.Invoke(width, height, fullScreen);
    }

    /// <summary>Sets the size the display reports without resizing anything (a test's phone).</summary>
    public void Reset(int width = ReferenceWidth, int height = ReferenceHeight)
    {
        Width = width;
        Height = height;
        FullScreen = false;
    }
}
