namespace Quillrush.Model;

/// <summary>The multipliers of one participant of a game.</summary>
public sealed class UserLevel
{
    /// <summary>For the hero of a story game: the game's difficulty, read by the computer opponent.</summary>
    public float DifficultyMultiplier { get; set; }
}

/// <summary>One participant of one game, with its battle statistics and powerups.</summary>
public sealed class User
{
    public string DisplayName { get; set; } = string.Empty;

    public int AvatarId { get; set; }

    /// <summary>For a computer opponent, its name.</summary>
    public string UserId { get; set; } = string.Empty;

    /// <summary>Absent for an online opponent.</summary>
    public UserLevel? UserLevel { get; set; }

    public float Health { get; set; }

    public float MaxHealth { get; set; }

    public float Defense { get; set; }

    public float Attack { get; set; }

    public List<Powerup> Powerups { get; set; } = [];

    public List<Powerup> ActivatedPowerups { get; set; } = [];
}
