/*
 * Hands out a menu background sprite by name, drawing a tinted one in code the first time it is
 * asked for. For looks the name up in the tint table, and a hit goes through a cache to Draw,
 * which paints gradient, glow and stars in that order so each layer lies over the last. A miss
 * skips both the cache and Draw.
 */
using System.Collections.Concurrent;
using Quillrush.Art;
using Quillrush.Engine.Graphics;
using Quillrush.Engine.Graphics.Generation;
using SkiaSharp;

namespace Quillrush.UI;

/// <summary>
/// The menu backdrop of each level ("bg_menu_meadows", …): the night sky tinted with the level's colour,
/// with a soft glow behind the map. An unknown name gets the plain night sky.
/// </summary>
public static class MenuBackgrounds
{
    private static readonly Dictionary<string, SKColor> Tints = new()
    {
        ["bg_menu_meadows"] = SKColor.Parse("#2F6B45"),
        ["bg_menu_margins"] = SKColor.Parse("#7A2B3C"),
        ["bg_menu_stacks"] = SKColor.Parse("#6B4F3A"),
        ["bg_menu_blank"] = SKColor.Parse("#5B6B8C"),
    };

    private static readonly ConcurrentDictionary<string, Sprite> Drawn = new();

    public static Sprite For(string name)
    {
        if (!Tints.TryGetValue(name, out var tint))
        {
            return GeneratedSprites.Get(SpriteNames.Background);
        }

        // Racing first calls may each run Draw, but GetOrAdd keeps one sprite and returns it to
        // both.
        return Drawn.GetOrAdd(name, _ => Draw(name, tint));
    }

    private static Sprite Draw(string name, SKColor tint)
    {
        using var painter = new SpritePainter(540, 960);
        var c = painter.Canvas;
        var rect = new SKRect(0, 0, 540, 960);
        using (var sky = SpritePainter.VerticalGradient(rect, SpritePalette.NightTop, SpritePalette.NightBottom))
        {
            c.DrawRect(rect, sky);
        }

        using (var glow = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(270, 330), 420, [tint.WithAlpha(150), tint.WithAlpha(40), SKColors.Transparent], [0, 0.6f, 1], SKShaderTileMode.Clamp),
        })
        {
            c.DrawRect(rect, glow);
        }

        // The seed comes from the name's length, so a redraw gives the same stars; names of equal
        // length share a layout, as the 15-character meadows and margins names do (seed 465).
        var random = new Random(name.Length * 31);
        for (var i = 0; i < 70; i++)
        {
            using var star = SpritePainter.Fill(new SKColor(255, 255, 255, (byte)random.Next(18, 70)));
            c.DrawCircle(random.Next(540), random.Next(960), (float)(0.6 + (random.NextDouble() * 1.5)), star);
        }

        return painter.ToSprite(name);
    }
}
