using Microsoft.Xna.Framework;

namespace Quillrush.Engine.UI;

/// <summary>The game's small palette, so every screen and widget agrees on its colours.</summary>
public static class Palette
{
    public static readonly Color NightTop = new(27, 29, 51);
    public static readonly Color NightBottom = new(42, 45, 82);
    public static readonly Color Panel = new(47, 51, 96);

    /// <summary>Recessed areas: bar tracks, slider grooves.</summary>
    public static readonly Color Track = new(30, 32, 62);
    public static readonly Color Ivory = new(250, 244, 232);
    public static readonly Color Ink = new(43, 45, 66);
    public static readonly Color MutedText = new(216, 218, 240);
    public static readonly Color Gold = new(255, 200, 87);
    public static readonly Color Gem = new(94, 234, 212);
    public static readonly Color HealthGreen = new(74, 222, 128);
    public static readonly Color HealthRed = new(248, 113, 113);
    public static readonly Color Elixir = new(167, 139, 250);
}
