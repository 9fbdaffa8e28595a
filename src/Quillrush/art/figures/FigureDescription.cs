using Microsoft.Xna.Framework;

namespace Quillrush.Art.Figures;

public enum BodyShape
{
    /// <summary>Widening to the ground: wizards, monks, witches.</summary>
    Robe,

    /// <summary>Wide shoulders, armour or stone.</summary>
    Broad,
    Slim,

    /// <summary>A round belly: small creatures.</summary>
    Round,
}

public enum HeadShape
{
    Round,

    /// <summary>A block in the body colour (stone, metal).</summary>
    Block,

    /// <summary>A round head in the body colour with a snout.</summary>
    Snout,
}

public enum EyeStyle
{
    Dots,
    Happy,
    Stern,

    /// <summary>Glowing slits in the accent colour.</summary>
    Glow,
}

public enum Headwear
{
    None,
    Helmet,
    PointedHat,
    Hood,
    Headband,
    FeatherCap,
    Horns,
}

public enum Prop
{
    None,
    Sword,
    Staff,
    Dagger,
    Lute,
    Broom,
    Orb,
}

/// <summary>
/// What a hero, enemy or speaker looks like, in a few words: the generator draws it from simple shapes.
/// <paramref name="Name"/> names its sprites ("figure_knight", "figure_knight_body", …).
/// </summary>
public sealed record FigureDescription(
    string Name,
    BodyShape Body,
    Color Primary,
    Color Secondary,
    HeadShape Head = HeadShape.Round,
    EyeStyle Eyes = EyeStyle.Dots,
    Headwear Headwear = Headwear.None,
    Prop Prop = Prop.None,
    Color? Skin = null);
