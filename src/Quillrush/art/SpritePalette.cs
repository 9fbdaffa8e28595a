/*
 * Holds the colours that the sprite painters share. Palette converts several of them into widget
 * colours, so a change here alters sprites and widgets together.
 */
using SkiaSharp;

namespace Quillrush.Art;

/// <summary>The game's few colours (see the art notes); every generated sprite takes its colours from here.</summary>
public static class SpritePalette
{
    public static readonly SKColor NightTop = SKColor.Parse("#1B1D33");
    public static readonly SKColor NightBottom = SKColor.Parse("#2A2D52");
    public static readonly SKColor Panel = SKColor.Parse("#2F3360");
    public static readonly SKColor PanelEdge = SKColor.Parse("#464B85");
    public static readonly SKColor Ink = SKColor.Parse("#2B2D42");
    public static readonly SKColor Gold = SKColor.Parse("#FFC857");
    /// <summary>
    /// The Deep colours are the lower end of vertical gradients: this one in the card frame, those
    /// of health, danger and elixir in the bar fills.
    /// </summary>
    public static readonly SKColor GoldDeep = SKColor.Parse("#E89B2C");
    public static readonly SKColor Gem = SKColor.Parse("#5EEAD4");
    public static readonly SKColor GemDeep = SKColor.Parse("#14B8A6");
    public static readonly SKColor Health = SKColor.Parse("#4ADE80");
    public static readonly SKColor HealthDeep = SKColor.Parse("#16A34A");
    public static readonly SKColor Danger = SKColor.Parse("#F87171");
    public static readonly SKColor DangerDeep = SKColor.Parse("#DC2626");
    public static readonly SKColor Elixir = SKColor.Parse("#A78BFA");
    public static readonly SKColor ElixirDeep = SKColor.Parse("#7C3AED");
    public static readonly SKColor Ice = SKColor.Parse("#BAE6FD");
    public static readonly SKColor Steel = SKColor.Parse("#CBD5E1");
    public static readonly SKColor White = SKColors.White;
    /// <summary>
    /// The last value is alpha: 0x90 is 144 of 255, a little over half opaque.
    /// </summary>
    public static readonly SKColor Shadow = new(0x0B, 0x0C, 0x1A, 0x90);
}
