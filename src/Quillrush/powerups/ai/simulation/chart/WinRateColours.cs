using Quillrush.Art;
using SkiaSharp;

namespace Quillrush.AI.Simulation.Chart;

/// <summary>
/// A win rate as a colour of the viridis scale: dark violet where the player loses, through blue and teal, to yellow
/// where the player wins. Its lightness grows all the way, so it reads the same to every kind of colour vision and
/// in grey; the number in each cell says the rate exactly.
/// </summary>
public static class WinRateColours
{
    private static readonly (double At, SKColor Colour)[] Stops =
    [
        (0.0, new SKColor(0x44, 0x01, 0x54)),
        (0.25, new SKColor(0x3B, 0x52, 0x8B)),
        (0.5, new SKColor(0x21, 0x91, 0x8C)),
        (0.75, new SKColor(0x5E, 0xC9, 0x62)),
        (1.0, new SKColor(0xFD, 0xE7, 0x25)),
    ];

    public static SKColor For(double winRate)
    {
        var rate = Math.Clamp(winRate, 0, 1);
        for (var i = 1; i < Stops.Length; i++)
        {
            if (rate <= Stops[i].At)
            {
                var (from, to) = (Stops[i - 1], Stops[i]);
                return Mix(from.Colour, to.Colour, (rate - from.At) / (to.At - from.At));
            }
        }

        return Stops[^1].Colour;
    }

    /// <summary>The text colour that reads best on a win rate's colour: white on the dark end, ink on the light one.</summary>
    public static SKColor TextOn(double winRate) =>
        Contrast(For(winRate), SpritePalette.White) >= Contrast(For(winRate), SpritePalette.Ink) ? SpritePalette.White : SpritePalette.Ink;

    /// <summary>The relative luminance of a colour, 0 (black) to 1 (white), as contrast ratios are measured.</summary>
    public static double Luminance(SKColor colour)
    {
        static double Linear(byte channel)
        {
            var c = channel / 255.0;
            return c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        }

        return 0.2126 * Linear(colour.Red) + 0.7152 * Linear(colour.Green) + 0.0722 * Linear(colour.Blue);
    }

    public static double Contrast(SKColor a, SKColor b)
    {
        var (light, dark) = (Math.Max(Luminance(a), Luminance(b)), Math.Min(Luminance(a), Luminance(b)));
        return (light + 0.05) / (dark + 0.05);
    }

    private static SKColor Mix(SKColor a, SKColor b, double t) => new(
        (byte)Math.Round(a.Red + (b.Red - a.Red) * t),
        (byte)Math.Round(a.Green + (b.Green - a.Green) * t),
        (byte)Math.Round(a.Blue + (b.Blue - a.Blue) * t));
}
