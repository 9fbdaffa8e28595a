using System.Globalization;
using Microsoft.Xna.Framework;
using Quillrush.Engine.Graphics;

namespace Quillrush.Engine.Hosting;

/// <summary>
/// How the desktop window opens: its size (the command line's "--window 540x960"), the bar colour, and a file
/// that receives every frame's cost (the command line's "--frame-log FILE").
/// </summary>
public sealed record DesktopHostOptions
{
    public const int MinimumSide = 120;
    public const int MaximumSide = 8192;

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public string Title { get; init; } = "Game";

    /// <summary>The window's icon, drawn by the game; none leaves the system's default.</summary>
    public Sprite? Icon { get; init; }

    /// <summary>True when the command line chose the size, which then wins over what the game asks for.</summary>
    public bool WindowSizeGiven { get; init; }

    /// <summary>Where the profiler writes one line per frame and a summary per battle; none when null.</summary>
    public string? FrameLog { get; init; }

    /// <summary>Fills the letterbox bars and anything the scene leaves uncovered.</summary>
    public Color Background { get; init; } = new(27, 29, 51);

    /// <summary>Options for a window of "WIDTHxHEIGHT"; a malformed or absurd size is an error that says what is accepted.</summary>
    public static DesktopHostOptions ForWindowSize(string text) =>
        TryParseSize(text, out var width, out var height)
            ? new DesktopHostOptions { Width = width, Height = height, WindowSizeGiven = true }
            : throw new ArgumentException(
                $"--window expects WIDTHxHEIGHT with each side between {MinimumSide} and {MaximumSide}, e.g. --window 540x960, not \"{text}\"");

    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= MinimumSide and <= MaximumSide
            && height is >= MinimumSide and <= MaximumSide;
    }
}
