using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.UI.Menus;

/// <summary>The skill screens' few colours: a node's face while still to be bought, once owned, and the links between nodes.</summary>
public static class SkillTreeColours
{
    public static readonly Color Locked = new(47, 51, 96);
    public static readonly Color Owned = new(52, 92, 96);
    public static readonly Color Link = new(70, 75, 133);
}
