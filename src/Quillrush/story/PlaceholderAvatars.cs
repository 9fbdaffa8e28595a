using Microsoft.Xna.Framework;
using Quillrush.Engine.Graphics.Generation.Figures;
using Quillrush.UI;

namespace Quillrush.Story;

/// <summary>
/// Figures for avatar ids until the avatar data exists: the four story enemies and the hero get a look of
/// their own, any other id one of the generator's examples.
/// </summary>
public static class PlaceholderAvatars
{
    private static readonly Dictionary<int, FigureDescription> Known = new()
    {
        [101] = FigureGenerator.ExampleCast[1] with { Name = "avatar_101" },
        [111] = new("avatar_111", BodyShape.Round, new Color(0x33, 0x37, 0x5E), new Color(0x5E, 0xEA, 0xD4), Head: HeadShape.Snout, Eyes: EyeStyle.Happy),
        [112] = new("avatar_112", BodyShape.Robe, new Color(0xB9, 0x1C, 0x1C), new Color(0xFA, 0xF4, 0xE8), Headwear: Headwear.PointedHat, Prop: Prop.Staff, Eyes: EyeStyle.Stern),
        [113] = new("avatar_113", BodyShape.Robe, new Color(0x6B, 0x4F, 0x3A), new Color(0xFF, 0xC8, 0x57), Headwear: Headwear.Hood, Prop: Prop.Orb, Eyes: EyeStyle.Dots),
        [114] = new("avatar_114", BodyShape.Broad, new Color(0xE2, 0xE8, 0xF0), new Color(0x64, 0x74, 0x8B), Head: HeadShape.Block, Headwear: Headwear.Helmet, Prop: Prop.Sword, Eyes: EyeStyle.Glow),
    };

    private static readonly Dictionary<int, FigureSprites> Drawn = [];

    /// <summary>The figure of an avatar facing left (the opponent's side), drawn once per id.</summary>
    public static FigureSprites Get(int avatarId)
    {
        lock (Drawn)
        {
            if (!Drawn.TryGetValue(avatarId, out var sprites))
            {
                var description = Known.GetValueOrDefault(avatarId)
                    ?? FigureGenerator.ExampleCast[Math.Abs(avatarId) % FigureGenerator.ExampleCast.Count] with { Name = $"avatar_{avatarId}" };
                var facingRight = FigureGenerator.Generate(description);
                sprites = new FigureSprites(SpriteMirror.Horizontal(facingRight.Whole), SpriteMirror.Horizontal(facingRight.Body),
                    SpriteMirror.Horizontal(facingRight.Head), SpriteMirror.Horizontal(facingRight.HeadBlink));
                Drawn[avatarId] = sprites;
            }

            return sprites;
        }
    }
}
