namespace Quillrush.Model;

/// <summary>
/// A card the player or an enemy holds. Only the identifier and counters are stored; the item is looked
/// up by identifier on first use. Cards are the same card when their powerups have the same id.
/// </summary>
public sealed class Card : IEquatable<Card>
{
    public string itemIdentifier = string.Empty;
    public int level;
    public int quantity;
    public bool isNew;

    private CardItem? _item;

    public CardItem? item => _item ??= PowerupLookup.Items?.GetCardItem(itemIdentifier);

    /// <summary>The card's powerup scaled to the hero's level (−1 for none); the card's own level does not enter.</summary>
    public Powerup? GetPowerup(int heroLevel = -1) => item?.powerup?.powerup?.GetPowerupForLevel(heroLevel);

    public bool Equals(Card? other)
    {
        var mine = PowerupId;
        return other is not null && mine != null && mine == other.PowerupId;
    }

    public override bool Equals(object? obj) => Equals(obj as Card);

    public override int GetHashCode() => PowerupId?.GetHashCode(StringComparison.Ordinal) ?? 0;

    private string? PowerupId => item?.powerup?.powerup?.id;
}
