using Quillrush.Database;
using Quillrush.Engine.Core;
using Quillrush.Model;
using Quillrush.Story;

namespace Quillrush.State;

/// <summary>
/// Opens a story battle straight from the command line ("--battle LEVEL GAME", 1-based positions in the
/// story) for development and play-testing, once start-up has signed the player in and loaded the words.
/// A seed repeats the board layout draws and the turn order (the words drawn still vary).
/// </summary>
public static class QuickBattle
{
    private const int EquippedSlots = 4;

    /// <summary>Fails with a message naming the range when a position lies outside the shipped story.</summary>
    public static void Check(int levelPosition, int gamePosition) => Find(GameContent.Load().Levels, levelPosition, gamePosition);

    /// <summary>
    /// The screen start-up ends on: the battle, over the main menu it returns to. A new player gets the
    /// first selectable hero first, and the hub's introduction waits until the battle is over.
    /// </summary>
    public static BaseState FirstScreen(int levelPosition, int gamePosition, int? seed, UserData? hero) =>
        hero is { avatarId: < 0 } && CommonData.currentUser is { } profile && CommonData.avatarManager?.GetAllHeroBundles() is [var first, ..]
            ? new FirstHeroThenBattle(profile, first.avatarId, () => MenuWithBattle(levelPosition, gamePosition, seed, profile.data))
            : MenuWithBattle(levelPosition, gamePosition, seed, hero);

    private static BaseState MenuWithBattle(int levelPosition, int gamePosition, int? seed, UserData? hero)
    {
        var battle = Create(levelPosition, gamePosition, seed, hero);
        var menu = CharacterSelect.NextState();
        if (menu is MainMenu hub)
        {
            hub.OpensFirst = battle;
        }
        else
        {
            menu.QueueState(battle);
        }

        return menu;
    }

    /// <summary>The battle for the signed-in hero (a default one when there is none) with every card that fits the panel equipped.</summary>
    public static Gameplay Create(int levelPosition, int gamePosition, int? seed, UserData? hero)
    {
        var content = GameContent.Load().Install();
        var (level, game) = Find(content.Levels, levelPosition, gamePosition);
        hero ??= new UserData { id = "local-hero", name = "You" };
        var gameInfo = StoryLevels.GetGameInfo(level, game, hero);
        gameInfo.IsBattleGame = true;
        gameInfo.IsAiOpponent = true;
        var cards = content.Items.All.Take(EquippedSlots)
            .Select(item => (Card?)new Card { itemIdentifier = item.powerup.powerup.id, level = 1, quantity = 1 })
            .ToList();
        return new Gameplay(gameInfo) { EquippedCards = cards, HeroLevel = hero.level, Seed = seed };
    }

    private static (Level Level, LevelGame Game) Find(IReadOnlyList<Level> levels, int levelPosition, int gamePosition)
    {
        if (levelPosition > levels.Count)
        {
            throw new ArgumentException($"the story has {levels.Count} levels; level {levelPosition} does not exist");
        }

        var level = levels[levelPosition - 1];
        return gamePosition <= level.games.Count
            ? (level, level.games[gamePosition - 1])
            : throw new ArgumentException($"level {levelPosition} has {level.games.Count} games; game {gamePosition} does not exist");
    }
}

/// <summary>Waits for the first selectable hero to load, makes it the profile's, then opens what comes next.</summary>
internal sealed class FirstHeroThenBattle(DBStruct<UserData> profile, int avatarId, Func<BaseState> next) : BaseState
{
    public override void Initialize() =>
        CommonData.avatarManager?.LoadAvatarBundleWithId(avatarId, (avatar, error) =>
        {
            if (avatar != null)
            {
                CharacterSelect.Choose(profile, avatarId, avatar);
            }
            else
            {
                Logger.Error($"The first hero did not load ({error}); the battle opens with the default hero");
            }

            manager.SwapState(next());
        });
}
