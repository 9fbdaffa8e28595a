using Quillrush.Engine.Core;
using Quillrush.Engine.Scene;
using Quillrush.Model;

namespace Quillrush.Story;

/// <summary>
/// Answers every question about the story (current level, next game, playable games, completion),
/// records finished games and builds the description of a story game. Levels are looked up by id.
/// </summary>
public sealed class StoryLevels : Component
{
    /// <summary>The avatar a hero without a chosen avatar fights as.</summary>
    public const int DefaultHeroAvatarId = 101;

    private const int MinCardLevel = 1;
    private const int MaxCardLevel = 10;

    private readonly LevelManager _manager;
    private readonly Func<LevelGameConfigurations?> _difficulties;
    private readonly Func<UserData?> _hero;
    private readonly Action<CutScene>? _showSpeech;

    /// <param name="levels">The story's levels in order; at least one.</param>
    /// <param name="manager">The progress; the run's manager when none is given.</param>
    /// <param name="difficulties">The configuration bundle's difficulty overrides, if any.</param>
    /// <param name="hero">The current hero profile.</param>
    /// <param name="showSpeech">Shows a dialogue (the speech manager).</param>
    public StoryLevels(IReadOnlyList<Level> levels, LevelManager? manager, Func<LevelGameConfigurations?> difficulties,
        Func<UserData?> hero, Action<CutScene>? showSpeech)
    {
        if (levels.Count == 0)
        {
            throw new ArgumentException("the story needs at least one level", nameof(levels));
        }

        this.levels = levels;
        _manager = manager ?? LevelManager.Instance;
        _difficulties = difficulties;
        _hero = hero;
        _showSpeech = showSpeech;
    }

    public IReadOnlyList<Level> levels { get; }

    public LevelManager Manager => _manager;

    public UserLevelStory? GetCurrentLevelBeingPlayed() => _manager.GetCurrentLevelPlaying();

    public Level? GetCurrentLevelConfigPlaying()
    {
        var stay = GetCurrentLevelBeingPlayed();
        return stay?.HasLevel == true ? FindLevel(stay.levelId) : null;
    }

    /// <summary>The level with that id; the first level for an empty or unknown id.</summary>
    public Level GetLevelConfigurationForLevelId(string? id) => FindLevel(id) ?? levels[0];

    /// <summary>With no current stay: starts the first level.</summary>
    public UserLevelStory StartLevel(UserLevelStory? currentStory) =>
        currentStory?.HasLevel == true ? currentStory : _manager.StartLevel(levels[0]);

    /// <summary>The next level, wrapping after the last; the first when the current level is unknown.</summary>
    public UserLevelStory CycleToNextLevel()
    {
        var index = CurrentLevelIndex();
        var next = index < 0 || index == levels.Count - 1 ? 0 : index + 1;
        return _manager.StartLevel(levels[next]);
    }

    /// <summary>The previous level; stays on the first (a new stay) without wrapping.</summary>
    public UserLevelStory CycleToPreviousLevel()
    {
        var index = CurrentLevelIndex();
        return _manager.StartLevel(levels[Math.Max(0, index - 1)]);
    }

    /// <summary>Complete when every game of the level has been won in the stay, losses and repeats aside.</summary>
    public bool IsStoryLevelComplete(UserLevelStory? story)
    {
        if (story == null)
        {
            return false;
        }

        var level = FindLevel(story.levelId);
        if (level == null)
        {
            Logger.Warning("level config is null");
            return false;
        }

        return story.CountDistinctWonGames() == level.games.Count;
    }

    /// <summary>The first game of the current level not yet won; -1 when all are won or nothing is current.</summary>
    public int GetNextStoryGameIndex()
    {
        var stay = GetCurrentLevelBeingPlayed();
        if (stay?.HasLevel != true)
        {
            Logger.Error("Current level playing is null...");
            return -1;
        }

        var level = FindLevel(stay.levelId);
        if (level == null)
        {
            Logger.Error("levelConfig is null... for " + stay.levelId);
            return -1;
        }

        return level.games.FindIndex(g => !stay.IsGameBeaten(g));
    }

    /// <summary>The next game and every game already won may be played.</summary>
    public bool IsGamePlayableAtIndex(int index)
    {
        var level = GetCurrentLevelConfigPlaying();
        if (level == null || index < 0 || index >= level.games.Count)
        {
            return false;
        }

        return index == GetNextStoryGameIndex() || GetCurrentLevelBeingPlayed()!.IsGameBeaten(level.games[index]);
    }

    /// <summary>
    /// The game at an index with its difficulty override written into it (kept for the run).
    /// An override with impossible values is reported and left out.
    /// </summary>
    public LevelGame? GetLevelGameConfigAtIndex(Level? level, int index)
    {
        if (level == null || index < 0 || index >= level.games.Count)
        {
            return null;
        }

        var game = level.games[index];
        var overrides = _difficulties()?.Find(IndexOfLevel(level), index);
        if (overrides != null)
        {
            if (overrides.IsSound())
            {
                game.Apply(overrides);
            }
            else
            {
                Logger.Error($"Difficulty override for level {overrides.levelIndex} game {overrides.gameIndex} has impossible values; the game keeps its own");
            }
        }

        return game;
    }

    public GameInfo? GetGameAtIndex(int index)
    {
        var level = GetCurrentLevelConfigPlaying();
        var game = GetLevelGameConfigAtIndex(level, index);
        if (level == null || game == null)
        {
            return null;
        }

        var hero = _hero();
        if (hero == null)
        {
            Logger.Error("No hero profile to build a story game for");
            return null;
        }

        return GetGameInfo(level, game, hero, GetCurrentLevelBeingPlayed()?.LossesInARow(game) ?? 0);
    }

    /// <summary>Records a finished story game, saves the progress everywhere and shows the win's dialogue.</summary>
    public GamePlayed GamePlayed(IFinishedStoryGame results)
    {
        var stay = GetCurrentLevelBeingPlayed();
        var info = results.GameInfo;
        if (stay?.HasLevel == true)
        {
            stay.GamePlayed(new UserLevelStoryGame
            {
                gameId = info.GameId,
                levelId = info.LevelId,
                levelGameId = info.LevelGameId ?? string.Empty,
                userScore = info.UserScore,
                opponentScore = info.OpponentScore,
                isLocalWinner = results.IsLocalUserWinner,
            });
        }

        var level = GetCurrentLevelConfigPlaying();
        var played = level?.IndexOfGame(results.LevelGame?.id) ?? -1;
        var next = played + (results.IsLocalUserWinner ? 1 : 0);
        if (played < 0 || next >= level!.games.Count)
        {
            next = -1;
        }

        _manager.Save(true);
        var dialogueShown = results.CutScene != null && _showSpeech != null;
        if (dialogueShown)
        {
            _showSpeech!.Invoke(results.CutScene!.cutSceneContent);
        }

        return new GamePlayed(played, next, dialogueShown);
    }

    /// <summary>
    /// Builds a story game for a hero: the hero with its skills, the enemy scaled by the game, and weakened
    /// by the level's retry ease after <paramref name="lossesInARow"/> losses of this game.
    /// </summary>
    public static GameInfo GetGameInfo(Level levelConfig, LevelGame levelGame, UserData hero, int lossesInARow = 0)
    {
        var cardLevel = CardLevelFor(levelGame.difficultyMultipler);
        var enemy = levelConfig.EnemyOf(levelGame);
        var powerups = new List<Powerup>();
        foreach (var card in enemy.cards.Concat(levelGame.cards))
        {
            var powerup = card.GetPowerup(cardLevel);
            if (powerup == null)
            {
                // A hole in the list would break every reader of the opponent's spells.
                Logger.Warning($"Enemy card \"{card.itemIdentifier}\" has no powerup; left out of {enemy.enemyName}'s spells");
                continue;
            }

            powerups.Add(powerup);
        }

        var stats = hero.BoostedStats();
        return new GameInfo
        {
            LevelId = levelConfig.levelId,
            GameMode = GameConstants.GAME_MODE_BATTLE,
            LevelGameId = levelGame.id,
            BattleBackgroundImage = levelConfig.battleBackgroundImage,
            IntermissionInSeconds = levelGame.roundIntermissionInSeconds,
            RoundLengthInSeconds = levelGame.roundLengthInSeconds,
            NumberOfRounds = levelGame.numberOfRounds,
            User = new User
            {
                UserId = hero.id,
                DisplayName = hero.name,
                AvatarId = hero.avatarId < 0 ? DefaultHeroAvatarId : hero.avatarId,
                UserLevel = new UserLevel { DifficultyMultiplier = levelGame.difficultyMultipler },
                Health = stats.Health,
                MaxHealth = stats.Health,
                Defense = stats.Defense,
                Attack = stats.Attack,
            },
            Opponent = new User
            {
                DisplayName = enemy.enemyName,
                UserId = enemy.enemyName,
                AvatarId = enemy.avatarId,
                UserLevel = new UserLevel(),
                Powerups = powerups,
                Health = enemy.baseHealth * levelGame.healthMultiplier * levelConfig.RetryHealthFactor(lossesInARow),
                MaxHealth = enemy.baseHealth * levelGame.healthMultiplier * levelConfig.RetryHealthFactor(lossesInARow),
                Attack = enemy.baseAttack * levelGame.attackMultiplier,
                Defense = enemy.baseDefense * levelGame.defenseMultiplier,
            },
        };
    }

    /// <summary>Enemy cards go from level 1 at difficulty 0 to level 10 at difficulty 1, rounded up.</summary>
    public static int CardLevelFor(float difficulty) =>
        (int)MathF.Ceiling(MinCardLevel + ((MaxCardLevel - MinCardLevel) * Math.Clamp(difficulty, 0f, 1f)));

    private Level? FindLevel(string? id) => string.IsNullOrEmpty(id) ? null : levels.FirstOrDefault(l => l.levelId == id);

    private int IndexOfLevel(Level level)
    {
        for (var i = 0; i < levels.Count; i++)
        {
            if (ReferenceEquals(levels[i], level))
            {
                return i;
            }
        }

        return -1;
    }

    private int CurrentLevelIndex()
    {
        var current = GetCurrentLevelConfigPlaying();
        return current == null ? -1 : IndexOfLevel(current);
    }
}
