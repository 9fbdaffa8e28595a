using Quillrush.Art;
using SkiaSharp;

namespace Quillrush.AI.Simulation.Chart;

/// <summary>A win rate as a colour of the game's palette: the player losing is red, an even fight gold, the player winning green.</summary>
public static class WinRateColours
{
    private static readonly (double At, SKColor Colour)[] Stops =
    [
        (0.0, SpritePalette.DangerDeep),
        (0.25, SpritePalette.Danger),
        (0.5, SpritePalette.Gold),
        (0.75, SpritePalette.Health),
        (1.0, SpritePalette.HealthDeep),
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

    private static SKColor Mix(SKColor a, SKColor b, double t) => new(
        (byte)Math.Round(a.Red + (b.Red - a.Red) * t),
        (byte)Math.Round(a.Green + (b.Green - a.Green) * t),
        (byte)Math.Round(a.Blue + (b.Blue - a.Blue) * t));
}
