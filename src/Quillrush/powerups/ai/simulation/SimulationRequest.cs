namespace Quillrush.AI.Simulation;

/// <summary>
/// What a level designer asks for: which story game (1-based), how many battles, how good a player
/// (0..1), which hero the player picked (an avatar id; the first hero when none) and what its skills add.
/// </summary>
public sealed record SimulationRequest(int Level, int Game, int Battles, float PlayerSkill, int Seed = 1, int? Hero = null, HeroBoosts Boosts = default);

/// <summary>What the hero's skills add to its base statistics, as a player further along the story has bought.</summary>
public readonly record struct HeroBoosts(float Health, float Attack, float Defense);

/// <summary>
/// What one simulated battle came to; the scripted player casts no powerups. The computer's first turn
/// is what a new player meets while still learning: its damage, and whether the hero was still standing after it.
/// A computer turn lasts until it has played its words, or its clock runs out.
/// </summary>
public readonly record struct BattleOutcome(
    bool PlayerWon,
    int Rounds,
    float Seconds,
    IReadOnlyList<float> ComputerTurnSeconds,
    int OpponentPowerupsInPlayersTurn,
    float PlayerDamage,
    float OpponentDamage,
    float FirstComputerTurnDamage,
    bool SurvivedFirstComputerTurn,
    IReadOnlyList<string> PlayerWords,
    IReadOnlyList<string> OpponentWords,
    IReadOnlyList<string> OpponentPowerups);
