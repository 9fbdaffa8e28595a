using System.Globalization;
using Microsoft.Xna.Framework;

namespace Quillrush.Engine.Hosting;

/// <summary>How the desktop window opens: its size ("--window 540x960" on the command line) and the bar colour.</summary>
public sealed record DesktopHostOptions
{
    public const int MinimumSide = 120;
    public const int MaximumSide = 8192;

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public string Title { get; init; } = "Game";

    /// <summary>True when the command line chose the size, which then wins over what the game asks for.</summary>
    public bool WindowSizeGiven { get; init; }

    /// <summary>Fills the letterbox bars and anything the scene leaves uncovered.</summary>
    public Color Background { get; init; } = new(27, 29, 51);

    /// <summary>Reads "--window WIDTHxHEIGHT"; a malformed or absurd size is an error that says what is accepted.</summary>
    public static DesktopHostOptions FromArguments(IReadOnlyList<string> args)
    {
        var options = new DesktopHostOptions();
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] != "--window")
            {
                continue;
            }

            if (i + 1 >= args.Count || !TryParseSize(args[i + 1], out var width, out var height))
            {
                throw new ArgumentException(
                    $"--window expects WIDTHxHEIGHT with each side between {MinimumSide} and {MaximumSide}, e.g. --window 540x960");
            }

            options = options with { Width = width, Height = height, WindowSizeGiven = true };
        }

        return options;
    }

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
