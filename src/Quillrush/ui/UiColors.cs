/*
 * Converts the SkiaSharp palette to XNA colours once, at type initialisation, for widgets to
 * share; Muted alone is given directly in numbers.
 */
using Quillrush.Engine.Graphics.Generation;
using SkiaSharp;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.UI;

/// <summary>The art palette as widget colours.</summary>
public static class UiColors
{
    public static readonly Color Panel = From(Palette.Panel);
    public static readonly Color Ink = From(Palette.Ink);
    public static readonly Color Gold = From(Palette.Gold);
    public static readonly Color Gem = From(Palette.Gem);
    public static readonly Color Health = From(Palette.Health);
    public static readonly Color Danger = From(Palette.Danger);
    public static readonly Color Elixir = From(Palette.Elixir);
    public static readonly Color Muted = new(150, 154, 190);
    public static readonly Color Shadow = From(Palette.Shadow);

    /// <summary>
    /// Channels pass as whole numbers from 0 to 255, so an alpha of 128 stays 128.
    /// </summary>
    public static Color From(SKColor c) => new(c.Red, c.Green, c.Blue, c.Alpha);
}
