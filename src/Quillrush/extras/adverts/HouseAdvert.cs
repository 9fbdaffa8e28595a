using Quillrush.Art;
using Quillrush.Engine.Graphics;
using Quillrush.Model;
using Quillrush.UI;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.Extras;

public enum HouseAdvertKind
{
    Card,
    Hero,
    Online,
}

/// <summary>
/// One of the game's own adverts: what it shows off, a short heading above it, its title and one line.
/// A hero advert names its avatar; its figure, name and greeting replace the general ones once the avatar has loaded.
/// </summary>
public sealed record HouseAdvert(HouseAdvertKind Kind, string Kicker, string Title, string Line, Sprite? Picture, Color Tint, int AvatarId = -1)
{
    /// <summary>The line the banner's one short row shows.</summary>
    public string BannerLine { get; init; } = Line;
}

/// <summary>The house adverts the game can show: every card, every hero and the online mode, taken in turn.</summary>
public sealed class HouseAdvertCatalogue(IReadOnlyList<HouseAdvert> adverts)
{
    public const string CardKicker = "A card to find";
    public const string HeroKicker = "Meet a hero";
    public const string OnlineKicker = "Online battles";

    private int _next;

    public IReadOnlyList<HouseAdvert> Adverts { get; } = adverts;

    /// <summary>The next advert in turn; none when there are none.</summary>
    public HouseAdvert? Next()
    {
        if (Adverts.Count == 0)
        {
            return null;
        }

        var advert = Adverts[_next % Adverts.Count];
        _next++;
        return advert;
    }

    /// <summary>Cards, heroes and the online mode interleaved, from the game's installed content.</summary>
    public static HouseAdvertCatalogue FromGame(ItemDatabase? items, AvatarManager? avatars)
    {
        var cards = (items?.All ?? []).Select(Card).ToList();
        var heroes = (avatars?.GetAllHeroBundles() ?? []).Select(b => Hero(b.avatarId)).ToList();
        var online = new HouseAdvert(HouseAdvertKind.Online, OnlineKicker, "Duel a real rival",
            "Face players of your rating, live, one word at a time.", GeneratedSprites.Get(SpriteNames.IconLightning), Palette.Gem);
        var all = new List<HouseAdvert>();
        for (var i = 0; i < Math.Max(cards.Count, heroes.Count); i++)
        {
            if (i < cards.Count)
            {
                all.Add(cards[i]);
            }

            if (i < heroes.Count)
            {
                all.Add(heroes[i]);
            }

            if (i % 2 == 1)
            {
                all.Add(online);
            }
        }

        if (!all.Contains(online))
        {
            all.Add(online);
        }

        return new HouseAdvertCatalogue(all);
    }

    private static HouseAdvert Card(CardItem item)
    {
        var powerup = item.powerup.powerup;
        return new HouseAdvert(HouseAdvertKind.Card, CardKicker, item.name, powerup.description, PowerupArt.Icon(powerup), PowerupArt.Background(powerup))
        {
            BannerLine = "Win it on the story map, then cast it in battle.",
        };
    }

    private static HouseAdvert Hero(int avatarId) =>
        new(HouseAdvertKind.Hero, HeroKicker, "A hero of the stacks", "Every hero fights with words, each in their own way.", null, Palette.Elixir, avatarId);
}
