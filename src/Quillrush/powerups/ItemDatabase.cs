/*
 * Holds the card items both as named properties and in a dictionary keyed by powerup id, filled
 * from the same constructor arguments. Load passes a path to CardCatalogue, which validates the
 * file and calls the constructor; lookups afterwards go through GetCardItem or Has.
 */
using Quillrush.Engine.Core;
using Quillrush.Utilities;

namespace Quillrush.Model;

/// <summary>The seven card items, one per powerup id, loaded from content/cards/cards.json.</summary>
public sealed class ItemDatabase
{
    private readonly Dictionary<string, CardItem> _byPowerupId;

    public ItemDatabase(CardItem boardShuffleCard, CardItem healCard, CardItem confusionCard, CardItem timeFreezeCard,
        CardItem timeGreaseCard, CardItem strengthCard, CardItem weakenCard)
    {
        BoardShuffleCard = boardShuffleCard;
        HealCard = healCard;
        ConfusionCard = confusionCard;
        TimeFreezeCard = timeFreezeCard;
        TimeGreaseCard = timeGreaseCard;
        StrengthCard = strengthCard;
        WeakenCard = weakenCard;
        // The keys come from the constants, not from the cards' own powerup ids. All arguments
        // share one type, so two swapped cards would compile and be found under each other's id.
        _byPowerupId = new Dictionary<string, CardItem>(StringComparer.Ordinal)
        {
            [GameConstants.POWERUP_BOARD_SHUFFLE] = boardShuffleCard,
            [GameConstants.POWERUP_HEAL] = healCard,
            [GameConstants.POWERUP_CONFUSE] = confusionCard,
            [GameConstants.POWERUP_TIME_FREEZE] = timeFreezeCard,
            [GameConstants.POWERUP_TIME_GREASE] = timeGreaseCard,
            [GameConstants.POWERUP_STRENGTH] = strengthCard,
            [GameConstants.POWERUP_WEAKEN] = weakenCard,
        };
    }

    public CardItem BoardShuffleCard { get; }

    public CardItem HealCard { get; }

    public CardItem ConfusionCard { get; }

    public CardItem TimeFreezeCard { get; }

    public CardItem TimeGreaseCard { get; }

    public CardItem StrengthCard { get; }

    public CardItem WeakenCard { get; }

    public IEnumerable<CardItem> All => _byPowerupId.Values;

    /// <summary>
    /// Tests for an id without logging, unlike GetCardItem, which reports an unknown one as an
    /// error.
    /// </summary>
    public bool Has(string? itemName) => itemName != null && _byPowerupId.ContainsKey(itemName);

    /// <summary>The item for a powerup id (case matters); none for an empty or unknown name.</summary>
    public CardItem? GetCardItem(string? itemName)
    {
        // An empty name counts as "no card" and returns quietly; only a non-empty name that
        // matches nothing is logged.
        if (string.IsNullOrEmpty(itemName))
        {
            return null;
        }

        if (_byPowerupId.TryGetValue(itemName, out var item))
        {
            return item;
        }

        Logger.Error($"Could not find an Item for key \"{itemName}\", is it typed correctly?");
        return null;
    }

    /// <summary>
    /// Without a path the packaged card file is read; a given path replaces it entirely.
    /// </summary>
    public static ItemDatabase Load(string? path = null) => CardCatalogue.Load(path ?? FileSystemHelper.Package.PathOf(Path.Combine("cards", "cards.json")));
}
