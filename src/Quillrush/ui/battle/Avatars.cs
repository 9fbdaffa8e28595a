using Quillrush.Engine.Graphics;
using Quillrush.Engine.Graphics.Generation.Figures;

namespace Quillrush.UI;

/// <summary>The figure drawn for an avatar id, until the avatar catalogue assigns figures to ids itself.</summary>
public static class Avatars
{
    public static Sprite? Figure(int avatarId)
    {
        var cast = FigureGenerator.ExampleCast;
        var name = FigureSprites.WholeName(cast[Math.Abs(avatarId) % cast.Count].Name);
        return CommonData.sprites?.lookup.GetValueOrDefault(name)?.sprite;
    }
}
