namespace Quillrush.Model;

public enum PowerupRarity
{
    Common = 0,
    Rare = 1,
    Epic = 2,
    Legendary = 3,
}

/// <summary>Read by the computer opponent to choose between guarding and striking.</summary>
public enum PowerupType
{
    Defensive = 0,
    Offensive = 1,
}
