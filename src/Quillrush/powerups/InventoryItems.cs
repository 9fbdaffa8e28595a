namespace Quillrush.Model;

/// <summary>Something the inventory can hold; its name is what the player reads.</summary>
public abstract class InventoryItem
{
    public string name = string.Empty;
}

/// <summary>Holds the level-free definition of a powerup.</summary>
public sealed class PowerupItem
{
    public Powerup powerup = new();
}

/// <summary>A card's item: the name on the card and the powerup it casts.</summary>
public sealed class CardItem : InventoryItem
{
    public PowerupItem powerup = new();
}
