using Quillrush.Board;
using Quillrush.Data;
using Quillrush.Utilities;
using Quillrush.Model;
using Quillrush.Story;

namespace Quillrush.State;

/// <summary>
/// Opens a story battle straight from the command line ("--battle LEVEL GAME", 1-based positions in the
/// story) for development and play-testing: the shipped story, cards and words, a default hero with
/// every card equipped that fits the panel. "--seed N" replays the same boards and turn order.
/// </summary>
public static class QuickBattle
{
    public const string Option = "--battle";
    public const string SeedOption = "--seed";

    private const int EquippedSlots = 4;

    /// <summary>The level and game positions after "--battle" and the seed, or none when the option is absent.</summary>
    public static (int Level, int Game, int? Seed)? FromArguments(IReadOnlyList<string> args)
    {
        var list = args.ToList();
        var at = list.IndexOf(Option);
        if (at < 0)
        {
            return null;
        }

        if (at + 2 >= args.Count || !int.TryParse(args[at + 1], out var level) || !int.TryParse(args[at + 2], out var game) || level < 1 || game < 1)
        {
            throw new ArgumentException($"{Option} expects LEVEL GAME, two positions in the story counted from 1, e.g. {Option} 1 2");
        }

        var seedAt = list.IndexOf(SeedOption);
        if (seedAt < 0)
        {
            return (level, game, null);
        }

        return seedAt + 1 < args.Count && int.TryParse(args[seedAt + 1], out var seed)
            ? (level, game, seed)
            : throw new ArgumentException($"{SeedOption} expects a whole number, e.g. {SeedOption} 7");
    }

    /// <summary>Loads what a battle needs and builds its state; a position outside the story is an error that names the range.</summary>
    public static Gameplay Create(int levelPosition, int gamePosition, int? seed = null, UserData? hero = null)
    {
        var content = GameContent.Load().Install();
        var levels = content.Levels;
        if (levelPosition > levels.Count)
        {
            throw new ArgumentException($"the story has {levels.Count} levels; level {levelPosition} does not exist");
        }

        var level = levels[levelPosition - 1];
        if (gamePosition > level.games.Count)
        {
            throw new ArgumentException($"level {levelPosition} has {level.games.Count} games; game {gamePosition} does not exist");
        }

        CommonData.wordRepo ??= LoadWords(seed is { } wordSeed ? new Random(wordSeed) : null);
        hero ??= new UserData { id = "local-hero", name = "You" };
        var gameInfo = StoryLevels.GetGameInfo(level, level.games[gamePosition - 1], hero);
        gameInfo.IsBattleGame = true;
        gameInfo.IsAiOpponent = true;
        var cards = content.Items.All.Take(EquippedSlots)
            .Select(item => (Card?)new Card { itemIdentifier = item.powerup.powerup.id, level = 1, quantity = 1 })
            .ToList();
        return new Gameplay(gameInfo) { EquippedCards = cards, HeroLevel = hero.level, Random = seed is { } s ? new Random(s) : null };
    }

    private static WordRepo LoadWords(Random? random)
    {
        var installed = new ConfigurationInstaller(FileSystemHelper.Data, FileSystemHelper.Package).InstallPackaged()
            ?? throw new InvalidOperationException("the packaged word lists could not be installed");
        var repo = new WordRepo(random);
        repo.Setup(new ConfigurationManager(installed.Number));
        return repo;
    }
}
