using Microsoft.Xna.Framework;
using Quillrush.Engine.UI;
using SkiaSharp;

namespace Quillrush.Art;

/// <summary>The game's small palette as widget colours, taken from the sprite painter's so both agree.</summary>
public static class Palette
{
    public static readonly Color NightTop = From(SpritePalette.NightTop);
    public static readonly Color NightBottom = From(SpritePalette.NightBottom);
    public static readonly Color Panel = From(SpritePalette.Panel);

    /// <summary>Recessed areas: bar tracks, slider grooves.</summary>
    public static readonly Color Track = new(30, 32, 62);
    public static readonly Color Ivory = new(250, 244, 232);
    public static readonly Color Ink = From(SpritePalette.Ink);
    public static readonly Color MutedText = new(216, 218, 240);

    /// <summary>Secondary lines: hints, footers, captions.</summary>
    public static readonly Color Muted = new(150, 154, 190);
    public static readonly Color Gold = From(SpritePalette.Gold);
    public static readonly Color Gem = From(SpritePalette.Gem);
    public static readonly Color HealthGreen = From(SpritePalette.Health);
    public static readonly Color HealthRed = From(SpritePalette.Danger);
    public static readonly Color Elixir = From(SpritePalette.Elixir);

    /// <summary>The engine's dialogs in the game's colours.</summary>
    public static readonly WidgetTheme Widgets = new(Panel, Color.White, MutedText, Gold, Ink, new Color(74, 79, 133), Color.White);

    public static Color From(SKColor c) => new(c.Red, c.Green, c.Blue, c.Alpha);
}
