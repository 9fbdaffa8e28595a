using Quillrush.Engine.Storage;

namespace Quillrush.Engine.Hosting;

/// <summary>The desktop window's size and full-screen choice, kept with the stored preferences from one run to the next.</summary>
public sealed class WindowPlacement(Preferences preferences)
{
    public const string WidthKey = "window_width";
    public const string HeightKey = "window_height";
    public const string FullScreenKey = "window_full_screen";

    /// <summary>The size the player left the window at; none when never resized or when the stored size is absurd.</summary>
    public (int Width, int Height)? StoredSize
    {
        get
        {
            var width = preferences.GetInt(WidthKey);
            var height = preferences.GetInt(HeightKey);
            return IsSensible(width) && IsSensible(height) ? (width, height) : null;
        }
    }

    public bool FullScreen
    {
        get => preferences.GetInt(FullScreenKey) == 1;
        set
        {
            preferences.SetInt(FullScreenKey, value ? 1 : 0);
            preferences.Save();
        }
    }

    /// <summary>Remembers a window size; written with the preferences when the game closes.</summary>
    public void RememberSize(int width, int height)
    {
        if (IsSensible(width) && IsSensible(height))
        {
            preferences.SetInt(WidthKey, width);
            preferences.SetInt(HeightKey, height);
        }
    }

    private static bool IsSensible(int side) => side is >= DesktopHostOptions.MinimumSide and <= DesktopHostOptions.MaximumSide;
}
