/*
 * Picks the sprite for a stat: health and attack come from the generated sprites, while the shield
 * is painted here with Skia. For is the way in, and its default case reads the lazy Shield field,
 * which runs DrawShield on first use and keeps the result for later calls.
 */
using Quillrush.Art;
using Quillrush.Engine.Graphics;
using Quillrush.Engine.Graphics.Generation;
using Quillrush.Model;
using SkiaSharp;

namespace Quillrush.UI;

/// <summary>The icon of each of the hero's stats: a heart for health, a sword for attack, a shield for defense.</summary>
public static class StatIcons
{
    public static readonly Microsoft.Xna.Framework.Color DefenseColour = new(203, 213, 225);

    private static readonly Lazy<Sprite> Shield = new(DrawShield);

    public static Sprite For(SkillType type) => type switch
    {
        SkillType.Health => GeneratedSprites.Get("icon_heart"),
        SkillType.Attack => GeneratedSprites.Get("icon_sword"),
        _ => Shield.Value,
    };

    private static Sprite DrawShield()
    {
        const int Size = 128;
        using var painter = new SpritePainter(Size, Size);
        var c = painter.Canvas;
        // Maps a 64-unit grid onto the 128-pixel canvas, so the path point (32, 6) lands on pixel
        // (64, 12).
        c.Scale(Size / 64f);
        using var outline = new SKPath();
        outline.MoveTo(32, 6);
        outline.CubicTo(40, 11, 49, 13, 56, 13);
        outline.CubicTo(56, 34, 48, 50, 32, 59);
        outline.CubicTo(16, 50, 8, 34, 8, 13);
        outline.CubicTo(15, 13, 24, 11, 32, 6);
        outline.Close();
        using var shadow = SpritePainter.Fill(new SKColor(0, 0, 0, 70));
        shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.5f);
        // Save and Restore confine the 2-unit drop to the shadow; without them the rim and shine
        // would shift down too.
        c.Save();
        c.Translate(0, 2);
        c.DrawPath(outline, shadow);
        c.Restore();
        using var rim = SpritePainter.VerticalGradient(new SKRect(8, 6, 56, 59), SpritePalette.Steel, SKColor.Parse("#64748B"));
        c.DrawPath(outline, rim);
        using var inner = new SKPath();
        inner.MoveTo(32, 13);
        inner.CubicTo(38, 16, 44, 18, 49, 18);
        inner.CubicTo(48, 34, 42, 45, 32, 51);
        // Closing draws a straight line from (32, 51) back up to (32, 13), so the shine covers
        // just the right half.
        inner.Close();
        using var shine = SpritePainter.Fill(new SKColor(255, 255, 255, 90));
        c.DrawPath(inner, shine);
        return painter.ToSprite("icon_shield");
    }
}
