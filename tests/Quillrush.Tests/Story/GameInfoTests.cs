/*
 * Covers how a story level, one of its games and the hero become the game info a battle starts
 * from. GetGameInfo does the pure conversion: skills raise the hero, multipliers scale the enemy,
 * and difficulty sets the enemy's card level. Further tests go through StoryWorld, where
 * difficulty overrides are written into a level's games before the info is built. The shipped
 * cards have to be installed first, because the enemy's spells are worked out from them.
 */
using Quillrush.Model;
using Quillrush.Story;
using Quillrush.Tests.Model;

namespace Quillrush.Tests.Story;

public class GameInfoTests
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so the cards are installed before each one
    /// runs.
    /// </summary>
    public GameInfoTests() => ShippedCards.Install();

    /// <summary>
    /// The rows fit 1 + 9 × difficulty, rounded up: 0.25 gives 3.25 and so 4, 0.5 gives 5.5 and so
    /// 6. Difficulty above 1 stays at level 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.25f, 4)]
    [InlineData(0.5f, 6)]
    [InlineData(1f, 10)]
    [InlineData(1.7f, 10)]
    public void Enemy_cards_level_up_with_the_games_difficulty(float difficulty, int cardLevel) =>
        Assert.Equal(cardLevel, StoryLevels.CardLevelFor(difficulty));

    [Fact]
    public void A_story_game_pits_the_hero_with_its_skills_against_the_scaled_enemy()
    {
        var level = StoryWorld.MakeLevel("alpha");
        level.battleBackgroundImage = "bg_battle_alpha";
        // POWERUP_GONE is missing from the powerups expected below: such a card is dropped without
        // failing the whole game.
        level.mainEnemy.cards = [new Card { itemIdentifier = "POWERUP_HEAL" }, new Card { itemIdentifier = "POWERUP_GONE" }];
        var game = level.games[1];
        (game.numberOfRounds, game.roundLengthInSeconds, game.roundIntermissionInSeconds) = (5, 22, 2);
        (game.difficultyMultipler, game.healthMultiplier, game.attackMultiplier, game.defenseMultiplier) = (0.25f, 1.5f, 1.25f, 2f);
        game.cards = [new Card { itemIdentifier = "POWERUP_WEAKEN" }];
        var hero = UserData.CreateNew("hero-id", "Quill");
        (hero.healthPoints, hero.attack, hero.defense) = (100, 80, 70);
        // Boosts are added up by skill type: health 100 + 10 + 15 = 125, attack 80 + 4 = 84 and
        // defense 70 + 3 = 73. Two health skills are needed to show that they accumulate.
        hero.skills =
        [
            new Skill { id = "h1", boost = 10, skillType = SkillType.Health },
            new Skill { id = "h2", boost = 15, skillType = SkillType.Health },
            new Skill { id = "a1", boost = 4, skillType = SkillType.Attack },
            new Skill { id = "d1", boost = 3, skillType = SkillType.Defense },
        ];

        var info = StoryLevels.GetGameInfo(level, game, hero);

        Assert.Equal(("alpha", game.id, 9000, "bg_battle_alpha"), (info.LevelId, info.LevelGameId, info.GameMode, info.BattleBackgroundImage));
        // The game id is generated, so its form is all that can be checked.
        Assert.True(Guid.TryParse(info.GameId, out _));
        Assert.Equal((5, 22f, 2f), (info.NumberOfRounds, info.RoundLengthInSeconds, info.IntermissionInSeconds));
        Assert.False(info.IsBattleGame || info.IsAiOpponent);

        var me = info.User;
        Assert.Equal(("hero-id", "Quill", 101), (me.UserId, me.DisplayName, me.AvatarId));
        Assert.Equal((125f, 125f, 84f, 73f), (me.Health, me.MaxHealth, me.Attack, me.Defense));
        // The game's difficulty is carried by the hero's user level, while the enemy's holds 0.
        Assert.Equal(0.25f, me.UserLevel!.DifficultyMultiplier);
        Assert.Empty(me.Powerups);

        var enemy = info.Opponent;
        Assert.Equal(("Enemy alpha", "Enemy alpha", 111), (enemy.UserId, enemy.DisplayName, enemy.AvatarId));
        // The level's enemy has base values of 50, 80 and 70. The multipliers 1.5, 1.25 and 2 turn
        // them into 75, 100 and 140, and health starts at its maximum.
        Assert.Equal((75f, 75f, 100f, 140f), (enemy.Health, enemy.MaxHealth, enemy.Attack, enemy.Defense));
        Assert.Equal(0f, enemy.UserLevel!.DifficultyMultiplier);
        // The main enemy's own cards come first, followed by the cards of this game.
        Assert.Equal(["POWERUP_HEAL", "POWERUP_WEAKEN"], enemy.Powerups.Select(p => p.id));
        var heal = ShippedCards.Items.HealCard.powerup.powerup;
        // Difficulty 0.25 means card level 4, so the spell's value is taken from the shipped
        // curves at that level.
        Assert.Equal(heal.GetPowerupForLevel(4, ShippedCards.Curves).value, enemy.Powerups[0].value);
    }

    [Fact]
    public void A_game_with_an_enemy_of_its_own_is_fought_against_it_and_its_spells_alone()
    {
        var level = StoryWorld.MakeLevel("alpha");
        // The spell is given to the main enemy so that its absence below proves that the game's
        // own enemy does not inherit it.
        level.mainEnemy.cards = [new Card { itemIdentifier = GameConstants.POWERUP_CONFUSE, level = 1, quantity = 1 }];
        var game = level.games[0];
        game.enemy = new LevelEnemy { enemyName = "Blotling", avatarId = 115, baseHealth = 34, baseAttack = 70, baseDefense = 70 };

        var enemy = StoryLevels.GetGameInfo(level, game, UserData.CreateNew("id")).Opponent;

        Assert.Equal(("Blotling", 115), (enemy.DisplayName, enemy.AvatarId));
        Assert.DoesNotContain(enemy.Powerups, p => p.id == GameConstants.POWERUP_CONFUSE);
        // A game without its own enemy falls back to the level's main enemy, the same instance and
        // not a copy.
        Assert.Same(level.mainEnemy, level.EnemyOf(level.games[1]));
    }

    [Fact]
    public void A_hero_with_a_chosen_avatar_keeps_it()
    {
        var level = StoryWorld.MakeLevel("alpha");
        var hero = UserData.CreateNew("id");
        // Set explicitly, because a hero without a chosen avatar is shown with 101, as the test of
        // the full game info expects.
        hero.avatarId = 3;

        Assert.Equal(3, StoryLevels.GetGameInfo(level, level.games[0], hero).User.AvatarId);
    }

    /// <summary>
    /// 1e39 lies beyond the largest float, about 3.4e38, so it cannot arrive as a finite number.
    /// The rows try health, attack and a negative defense in turn, and one such value makes the
    /// whole row unsound.
    /// </summary>
    [Theory]
    [InlineData("""{"healthMultiplier":1.5,"attackMultiplier":1,"defenseMultiplier":1,"difficultyMultipler":0.5}""", true)]
    [InlineData("""{"healthMultiplier":1e39,"attackMultiplier":1,"defenseMultiplier":1,"difficultyMultipler":0.5}""", false)]
    [InlineData("""{"healthMultiplier":1,"attackMultiplier":1e39,"defenseMultiplier":1,"difficultyMultipler":0.5}""", false)]
    [InlineData("""{"healthMultiplier":1,"attackMultiplier":1,"defenseMultiplier":-1e39,"difficultyMultipler":0.5}""", false)]
    public void A_bundle_row_whose_multiplier_overflows_a_float_is_not_sound(string row, bool sound) =>
        Assert.Equal(sound, System.Text.Json.JsonSerializer.Deserialize<LevelGameConfiguration>(row, Quillrush.Engine.Core.JsonUtility.Options)!.IsSound());

    [Fact]
    public void A_difficulty_override_is_written_into_its_game_and_an_impossible_one_is_left_out()
    {
        using var world = new StoryWorld();
        // The override for game 2 is complete. The one for game 3 has a health multiplier of 0 and
        // is left out as a whole: its valid difficulty of 0.5 is not applied either, and the game
        // keeps 1 and 0.
        world.Overrides = new LevelGameConfigurations
        {
            games =
            [
                new LevelGameConfiguration { levelIndex = 1, gameIndex = 2, attackMultiplier = 1.3f, healthMultiplier = 1.4f, defenseMultiplier = 1.2f, difficultyMultipler = 0.6f },
                new LevelGameConfiguration { levelIndex = 1, gameIndex = 3, healthMultiplier = 0, difficultyMultipler = 0.5f },
            ],
        };
        var beta = world.Levels[1];

        var game = world.Story.GetLevelGameConfigAtIndex(beta, 2)!;
        var untouched = world.Story.GetLevelGameConfigAtIndex(beta, 3)!;

        // The override changes the level's own game object in place, so whoever holds that object
        // sees the new multipliers.
        Assert.Same(beta.games[2], game);
        Assert.Equal((1.3f, 1.4f, 1.2f, 0.6f), (game.attackMultiplier, game.healthMultiplier, game.defenseMultiplier, game.difficultyMultipler));
        Assert.Equal((1f, 0f), (untouched.healthMultiplier, untouched.difficultyMultipler));
        // The same game index in the first level keeps its multiplier of 1, so an override must
        // match on level as well as game. An index past the last game, or no level at all, gives
        // null.
        Assert.Equal(1f, world.Story.GetLevelGameConfigAtIndex(world.Levels[0], 2)!.attackMultiplier);
        Assert.Null(world.Story.GetLevelGameConfigAtIndex(beta, 4));
        Assert.Null(world.Story.GetLevelGameConfigAtIndex(null, 0));
    }

    [Fact]
    public void The_game_at_a_map_position_is_built_from_the_current_level_after_its_override()
    {
        using var world = new StoryWorld();
        // A level must be current before a game is asked for by map position. Starting with null
        // begins at the first level, the one with levelIndex 0 in the override.
        world.Story.StartLevel(null);
        world.Overrides = new LevelGameConfigurations
        {
            games = [new LevelGameConfiguration { levelIndex = 0, gameIndex = 1, attackMultiplier = 2, healthMultiplier = 2, defenseMultiplier = 2, difficultyMultipler = 1 }],
        };

        var info = world.Story.GetGameAtIndex(1)!;

        // Base values of 50, 80 and 70 are doubled, which shows that the override was applied
        // before the enemy was scaled.
        Assert.Equal((100f, 160f, 140f), (info.Opponent.Health, info.Opponent.Attack, info.Opponent.Defense));
        Assert.Null(world.Story.GetGameAtIndex(4));
    }
}
