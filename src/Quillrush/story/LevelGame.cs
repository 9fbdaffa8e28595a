namespace Quillrush.Model;

/// <summary>One battle of a level against its enemy. The misspelt key difficultyMultipler is the stored name.</summary>
public sealed class LevelGame
{
    public string id = Guid.NewGuid().ToString();
    public int numberOfRounds = 6;
    public int roundLengthInSeconds = 25;
    public int roundIntermissionInSeconds = 3;

    /// <summary>0..1: how sharp the computer opponent plays.</summary>
    public float difficultyMultipler;

    public float healthMultiplier = 1f;
    public float attackMultiplier = 1f;
    public float defenseMultiplier = 1f;
    public float gemWinProbability = 0.05f;

    /// <summary>Spells the enemy has in this game besides its own.</summary>
    public List<Card> cards = [];

    /// <summary>Granted by the first win of this game.</summary>
    public Card? cardUnlocked;

    /// <summary>Who this game is fought against when it is not the level's main enemy (one of its minions); none: the main enemy.</summary>
    public LevelEnemy? enemy;

    public void Apply(LevelGameConfiguration overrides)
    {
        attackMultiplier = overrides.attackMultiplier;
        healthMultiplier = overrides.healthMultiplier;
        defenseMultiplier = overrides.defenseMultiplier;
        difficultyMultipler = overrides.difficultyMultipler;
    }
}

/// <summary>The enemy of every game of a level. Its name doubles as its user id in battle.</summary>
public sealed class LevelEnemy
{
    public string enemyName = string.Empty;
    public string backStory = string.Empty;
    public float baseHealth;
    public int avatarId;
    public List<Card> cards = [];
    public float baseAttack;
    public float baseDefense;
}

/// <summary>A level (map) of the story: one enemy, its games in order, its dialogues and reward ranges.</summary>
public sealed class Level
{
    public string displayName = string.Empty;
    public string levelId = string.Empty;

    /// <summary>Sprite names; the map and effects are screen-template keys.</summary>
    public string menuBackgroundImage = string.Empty;

    public string battleBackgroundImage = string.Empty;
    public string miniMap = string.Empty;
    public string? battleEffectsTemplate;
    public LevelEnemy mainEnemy = new();
    public List<CutSceneObject> cutScenes = [];
    public List<LevelGame> games = [];
    public int minGold;
    public int maxGold;
    public RewardCurve goldCurve = RewardCurve.Linear();
    public int minXp;
    public int maxXp;
    public RewardCurve xpCurve = RewardCurve.Linear();

    /// <summary>
    /// The share of its health a game's enemy comes back without after each loss of that game in a row, so a
    /// game that stops a player gives way (at most <see cref="MaxRetryEase"/>); 0 keeps every replay alike.
    /// </summary>
    public float retryHealthEase;

    public const float MaxRetryEase = 0.75f;

    /// <summary>What the enemy's health is multiplied by after that many losses in a row.</summary>
    public float RetryHealthFactor(int lossesInARow) => 1f - Math.Min(MaxRetryEase, retryHealthEase * Math.Max(0, lossesInARow));

    public int IndexOfGame(string? levelGameId) => games.FindIndex(g => g.id == levelGameId);

    /// <summary>The figure a game of this level is fought against: its own enemy, else the level's.</summary>
    public LevelEnemy EnemyOf(LevelGame? game) => game?.enemy ?? mainEnemy;

    public CutSceneObject? IntroductionCutScene => cutScenes.FirstOrDefault(c => c.isIntroductionToLevel);

    public CutSceneObject? CutSceneAfterBeatingGame(int gameIndex) =>
        cutScenes.FirstOrDefault(c => !c.isIntroductionToLevel && c.playAfterBeatingGame == gameIndex);
}
