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
    Feature,
}

/// <summary>
/// One of the game's own adverts: what it shows off, a short heading above it, its title and one line.
/// A hero advert names its avatar; its figure, name and greeting replace the general ones once the avatar has loaded.
/// A card advert names its powerup, so a card the player already has is not advertised.
/// </summary>
public sealed record HouseAdvert(HouseAdvertKind Kind, string Kicker, string Title, string Line, Sprite? Picture, Color Tint, int AvatarId = -1)
{
    /// <summary>The line the banner's one short row shows.</summary>
    public string BannerLine { get; init; } = Line;

    public string? PowerupId { get; init; }
}

/// <summary>
/// Takes the catalogue's adverts in turn, each once before any comes again, leaving out those the player does
/// not need (a card already found) and, for the banner, those it cannot draw.
/// </summary>
public sealed class HouseAdvertRotation(HouseAdvertCatalogue catalogue, Func<HouseAdvert, bool> isOffered)
{
    private int _next;

    /// <summary>The next advert in turn; none when none is offered.</summary>
    public HouseAdvert? Next()
    {
        var adverts = catalogue.Adverts;
        for (var tries = 0; tries < adverts.Count; tries++)
        {
            var advert = adverts[_next % adverts.Count];
            _next = (_next + 1) % adverts.Count;
            if (isOffered(advert))
            {
                return advert;
            }
        }

        return null;
    }
}

/// <summary>The house adverts the game can show: every card, every hero and every feature around the story.</summary>
public sealed class HouseAdvertCatalogue(IReadOnlyList<HouseAdvert> adverts)
{
    public const string CardKicker = "A card to find";
    public const string HeroKicker = "Meet a hero";
    public const string OnlineKicker = "Online battles";
    public const string FeatureKicker = "Did you know?";

    public IReadOnlyList<HouseAdvert> Adverts { get; } = adverts;

    /// <summary>Cards, heroes and features interleaved, from the game's installed content.</summary>
    public static HouseAdvertCatalogue FromGame(ItemDatabase? items, AvatarManager? avatars)
    {
        var cards = (items?.All ?? []).Select(Card).ToList();
        var heroes = (avatars?.GetAllHeroBundles() ?? []).Select(b => Hero(b.avatarId)).ToList();
        var features = Features();
        var all = new List<HouseAdvert>();
        for (var i = 0; i < new[] { cards.Count, heroes.Count, features.Count }.Max(); i++)
        {
            all.AddRange(new[] { cards, heroes, features }.Where(list => i < list.Count).Select(list => list[i]));
        }

        return new HouseAdvertCatalogue(all);
    }

    /// <summary>True for a card advert whose card the player has already found or equipped.</summary>
    public static bool IsOwned(HouseAdvert advert, InventoryState inventory) =>
        advert.PowerupId != null && inventory.cardsFound.Concat(inventory.cardInventory).Any(card => card.item?.powerup.powerup.id == advert.PowerupId);

    private static List<HouseAdvert> Features() =>
    [
        new(HouseAdvertKind.Online, OnlineKicker, "Duel a real rival", "Face players of your rating, live, one word at a time.",
            GeneratedSprites.Get(SpriteNames.IconLightning), Palette.Gem),
        new(HouseAdvertKind.Feature, FeatureKicker, "The daily prize wheel", "Spin it once a day in the shop for coins, gems and skill points.",
            GeneratedSprites.Get(SpriteNames.IconStar), Palette.Gold),
        new(HouseAdvertKind.Feature, FeatureKicker, "The weekly leaderboard", "Top the week's board and the server sends you gems.",
            GeneratedSprites.Get(SpriteNames.IconTrophy), Palette.Gem),
        new(HouseAdvertKind.Feature, FeatureKicker, "Your hero's skills", "Spend skill points on attack, health and defense in the skill tree.",
            GeneratedSprites.Get(SpriteNames.IconSword), Palette.Elixir),
    ];

    private static HouseAdvert Card(CardItem item)
    {
        var powerup = item.powerup.powerup;
        return new HouseAdvert(HouseAdvertKind.Card, CardKicker, item.name, powerup.description, PowerupArt.Icon(powerup), PowerupArt.Background(powerup))
        {
            BannerLine = "Win it on the story map, then cast it in battle.",
            PowerupId = powerup.id,
        };
    }

    private static HouseAdvert Hero(int avatarId) =>
        new(HouseAdvertKind.Hero, HeroKicker, "A hero of the stacks", "Every hero fights with words, each in their own way.", null, Palette.Elixir, avatarId);
}
