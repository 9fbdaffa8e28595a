namespace Quillrush.Engine.Hosting;

/// <summary>
/// The display the game believes it runs on. The desktop window stands in for a phone screen whose
/// reference display is 1080 × 1920, so the game's usual halving gives the 540 × 960 window.
/// </summary>
public static class Display
{
    public static int Width { get; private set; } = 1080;

    public static int Height { get; private set; } = 1920;

    public static bool FullScreen { get; private set; }

    /// <summary>Raised with the new size; the desktop host resizes its window.</summary>
    public static event Action<int, int, bool>? ResolutionChanged;

    public static void SetResolution(int width, int height, bool fullScreen)
    {
        Width = width;
        Height = height;
        FullScreen = fullScreen;
        ResolutionChanged?.Invoke(width, height, fullScreen);
    }

    /// <summary>Puts the reference display back, for a new run or a test.</summary>
    public static void Reset(int width = 1080, int height = 1920)
    {
        Width = width;
        Height = height;
        FullScreen = false;
    }
}
