using Quillrush.Art.Figures;
using Quillrush.Protocol;
using Quillrush.Utilities;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.Model;

/// <summary>
/// A character of the game (a hero to choose, a story enemy or a dialogue speaker): its name, greeting,
/// the base stats a hero chosen with it starts from, and what its figure looks like.
/// </summary>
public sealed class Avatar
{
    /// <summary>Ids below this are heroes the player can choose.</summary>
    public const int FirstNonHeroId = HeroContent.FirstNonHeroId;

    public int id;
    public string displayName = string.Empty;
    public string greeting = string.Empty;
    public int baseHealth = 40;
    public int baseAttack = 80;
    public int baseDefense = 80;
    public AvatarFigure? figure;

    /// <summary>The drawn figure, made when the avatar is loaded; none without a figure.</summary>
    public FigureSprites? Sprites { get; internal set; }

    public bool IsHero => id >= 0 && id < FirstNonHeroId;

    /// <summary>The figure as the generator draws it; none when the file describes no figure.</summary>
    public FigureDescription? CharacterTemplate => figure?.ToDescription($"avatar_{id}");
}

/// <summary>A figure as content writes it: shape names and "#RRGGBB" colours.</summary>
public sealed class AvatarFigure
{
    public BodyShape body;
    public HeadShape head;
    public EyeStyle eyes;
    public Headwear headwear;
    public Prop prop;
    public string primary = string.Empty;
    public string secondary = string.Empty;

    /// <summary>Omitted: the generator's default skin.</summary>
    public string? skin;

    public FigureDescription ToDescription(string name) => new(
        name, body, ToColor(primary), ToColor(secondary), head, eyes, headwear, prop, skin == null ? null : ToColor(skin));

    private static Color ToColor(string text)
    {
        var c = Colour.Parse(text);
        return new Color(c.R, c.G, c.B, c.A);
    }
}
