namespace Quillrush.Model;

public enum PowerupRarity
{
    Common = 0,
    Rare = 1,
    Epic = 2,
    Legendary = 3,
}

/// <summary>How a field of a powerup follows the card's level.</summary>
public enum PowerupScaling
{
    None = 0,
    Up = 1,
    Down = 2,
}

/// <summary>Read by the computer opponent to choose between guarding and striking.</summary>
public enum PowerupType
{
    Defensive = 0,
    Offensive = 1,
}
