namespace Quillrush.Engine.Hosting;

/// <summary>
/// Which size the window opens at: the command line's when given; else the player's last size, never bigger than the
/// screen; else the largest that fits the screen's usable area at the game's own shape. Pure, so it is tested headless.
/// </summary>
public static class WindowFit
{
    /// <summary>Room left for the window's own title bar and frame, which the usable area does not count.</summary>
    public const int DecorationAllowance = 64;

    /// <summary>The smallest window, at a scale of 1: half the game's layout, where its text still reads.</summary>
    public const int MinimumWidth = 270;

    public const int MinimumHeight = 480;

    public static (int Width, int Height) Opening(DesktopHostOptions options, (int Width, int Height)? stored, ScreenArea? screen)
    {
        if (options.WindowSizeGiven)
        {
            return (options.Width, options.Height);
        }

        if (stored is { } size)
        {
            return Within(size, screen);
        }

        if (screen is not { } area)
        {
            return (options.Width, options.Height);
        }

        var (width, height) = Room(area);
        var scale = Math.Min((double)width / options.Width, (double)height / options.Height);
        return Minimum((int)(options.Width * scale), (int)(options.Height * scale), area);
    }

    /// <summary>A size shrunk, keeping its shape, until it fits the screen (unchanged when it does or the screen is unknown).</summary>
    public static (int Width, int Height) Within((int Width, int Height) size, ScreenArea? screen)
    {
        if (screen is not { } area)
        {
            return size;
        }

        var (width, height) = Room(area);
        var scale = Math.Min(1, Math.Min((double)width / size.Width, (double)height / size.Height));
        return Minimum((int)(size.Width * scale), (int)(size.Height * scale), area);
    }

    /// <summary>The smallest size the player may drag the window to, at the screen's scale and never beyond the screen.</summary>
    public static (int Width, int Height) Smallest(ScreenArea? screen)
    {
        var scale = screen?.Scale ?? 1f;
        var (width, height) = ((int)(MinimumWidth * scale), (int)(MinimumHeight * scale));
        return screen is { } area ? (Math.Min(width, area.Width), Math.Min(height, Room(area).Height)) : (width, height);
    }

    private static (int Width, int Height) Room(ScreenArea area) =>
        (area.Width, Math.Max(area.Height - DecorationAllowance, area.Height / 2));

    private static (int Width, int Height) Minimum(int width, int height, ScreenArea area)
    {
        var smallest = Smallest(area);
        return (Math.Max(width, Math.Min(smallest.Width, area.Width)), Math.Max(height, smallest.Height));
    }
}
