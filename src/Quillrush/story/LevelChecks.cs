/*
 * Walks one level and reports to the ContentChecks it is handed whatever is missing or out of
 * range, naming each field by its path in the level, such as games[2].cards[0].itemIdentifier.
 * Check is the way in and calls the private helpers for enemies, games, cards, cut scenes and
 * rewards; they share no state but that collector. A helper that meets a null reports it and turns
 * back, because the lines after it read the object's fields.
 */
using Quillrush.Utilities;

namespace Quillrush.Model;

/// <summary>What a level file must hold for the map, the battles and the results to work.</summary>
internal static class LevelChecks
{
    public static void Check(Level level, ItemDatabase items, ContentChecks checks)
    {
        checks.RequireText(level.displayName, "displayName");
        checks.RequireText(level.levelId, "levelId");
        checks.RequireText(level.menuBackgroundImage, "menuBackgroundImage");
        checks.RequireText(level.battleBackgroundImage, "battleBackgroundImage");
        checks.RequireText(level.miniMap, "miniMap");
        CheckEnemy(level.mainEnemy, "mainEnemy", items, checks);

        // The level itself is changed here: a missing list becomes an empty one, so the count and
        // the loops below can run and Level's own lookups find a list.
        level.games ??= [];
        checks.Require(level.games.Count > 0, "games", "must hold at least one game");
        var ids = new HashSet<string>();
        for (var i = 0; i < level.games.Count; i++)
        {
            var game = level.games[i];
            if (game == null)
            {
                checks.Fail($"games[{i}]", "is null");
                continue;
            }

            checks.Require(Guid.TryParse(game.id, out _), $"games[{i}].id", $"is \"{game.id}\", must be a GUID");
            // Add returns false for an id already in the set, so the second of two equal ids is
            // the one reported. Level.IndexOfGame stops at the first match and could not reach the
            // other game.
            checks.Require(ids.Add(game.id ?? string.Empty), $"games[{i}].id", "is used by another game of the level");
            CheckGame(game, $"games[{i}]", items, checks);
            // A game may leave its enemy out, since Level.EnemyOf then falls back to the main
            // enemy; that is why only mainEnemy is required.
            if (game.enemy != null)
            {
                CheckEnemy(game.enemy, $"games[{i}].enemy", items, checks);
            }
        }

        level.cutScenes ??= [];
        for (var i = 0; i < level.cutScenes.Count; i++)
        {
            CheckCutScene(level.cutScenes[i], $"cutScenes[{i}]", level.games.Count, checks);
        }

        CheckReward(level.minGold, level.maxGold, level.goldCurve, "Gold", checks);
        CheckReward(level.minXp, level.maxXp, level.xpCurve, "Xp", checks);
        // RetryHealthFactor takes this share off for each loss: 0.1 after three losses leaves 0.7
        // of the health. A negative value would instead make the enemy stronger with each loss.
        checks.Require(level.retryHealthEase is >= 0 and <= Level.MaxRetryEase, "retryHealthEase", $"must be 0 to {Level.MaxRetryEase}");
    }

    private static void CheckEnemy(LevelEnemy? enemy, string path, ItemDatabase items, ContentChecks checks)
    {
        if (enemy == null)
        {
            checks.Fail(path, "is missing");
            return;
        }

        checks.RequireText(enemy.enemyName, $"{path}.enemyName");
        checks.RequireText(enemy.backStory, $"{path}.backStory");
        checks.Require(enemy.baseHealth > 0, $"{path}.baseHealth", "must be above 0");
        checks.Require(enemy.baseAttack >= 0, $"{path}.baseAttack", "must not be negative");
        checks.Require(enemy.baseDefense >= 0, $"{path}.baseDefense", "must not be negative");
        checks.Require(enemy.avatarId >= 0, $"{path}.avatarId", "must be an avatar id (0 or more)");
        CheckCards(enemy.cards, $"{path}.cards", items, checks);
    }

    private static void CheckGame(LevelGame game, string at, ItemDatabase items, ContentChecks checks)
    {
        checks.RequireRange(game.numberOfRounds, 1, 30, $"{at}.numberOfRounds");
        checks.RequireRange(game.roundLengthInSeconds, 5, 120, $"{at}.roundLengthInSeconds");
        checks.RequireRange(game.roundIntermissionInSeconds, 0, 30, $"{at}.roundIntermissionInSeconds");
        checks.RequireRange(game.difficultyMultipler, 0, 1, $"{at}.difficultyMultipler");
        // Health alone has a lower bound above 0, so that the enemy enters the battle with some;
        // attack and defense may be multiplied down to nothing.
        checks.RequireRange(game.healthMultiplier, 0.01, 100, $"{at}.healthMultiplier");
        checks.RequireRange(game.attackMultiplier, 0, 100, $"{at}.attackMultiplier");
        checks.RequireRange(game.defenseMultiplier, 0, 100, $"{at}.defenseMultiplier");
        checks.RequireRange(game.gemWinProbability, 0, 1, $"{at}.gemWinProbability");
        CheckCards(game.cards, $"{at}.cards", items, checks);
        if (game.cardUnlocked != null)
        {
            CheckCard(game.cardUnlocked, $"{at}.cardUnlocked", items, checks);
        }
    }

    private static void CheckCards(List<Card>? cards, string at, ItemDatabase items, ContentChecks checks)
    {
        // A null list counts as no cards and passes, so a game or an enemy may go without any.
        for (var i = 0; i < (cards?.Count ?? 0); i++)
        {
            CheckCard(cards![i], $"{at}[{i}]", items, checks);
        }
    }

    /// <summary>
    /// The null test comes first, so Has is asked only about a card that exists; a null card is
    /// reported under the same itemIdentifier path as an unknown id.
    /// </summary>
    private static void CheckCard(Card? card, string at, ItemDatabase items, ContentChecks checks) =>
        checks.Require(card != null && items.Has(card.itemIdentifier), $"{at}.itemIdentifier",
            $"is \"{card?.itemIdentifier}\", must be one of the powerup ids");

    private static void CheckCutScene(CutSceneObject? scene, string at, int gameCount, ContentChecks checks)
    {
        if (scene == null)
        {
            checks.Fail(at, "is null");
            return;
        }

        checks.RequireText(scene.cutSceneName, $"{at}.cutSceneName");
        if (!scene.isIntroductionToLevel)
        {
            // The number is a position in the level's games, matched by CutSceneAfterBeatingGame:
            // with five games, 0 to 4. An introduction is found by its flag instead, so its number
            // is not checked.
            checks.RequireRange(scene.playAfterBeatingGame, 0, gameCount - 1, $"{at}.playAfterBeatingGame");
        }

        // Missing content and a missing speech list both end as null here, which fails the length
        // test below and gives the loop nothing to do.
        var speeches = scene.cutSceneContent?.speeches;
        checks.Require(speeches is { Length: > 0 }, $"{at}.cutSceneContent.speeches", "must hold at least one speech");
        for (var i = 0; i < (speeches?.Length ?? 0); i++)
        {
            checks.RequireText(speeches![i]?.speechText, $"{at}.cutSceneContent.speeches[{i}].speechText");
        }
    }

    private static void CheckReward(int min, int max, RewardCurve? curve, string name, ContentChecks checks)
    {
        // The name completes the field names used in the messages: "Gold" gives minGold, maxGold
        // and goldCurve. Equal bounds pass, which makes the range a single amount.
        checks.Require(min >= 0 && min <= max, $"min{name}", $"is {min}, must be 0 or more and at most max{name} ({max})");
        var field = $"{name.ToLowerInvariant()}Curve";
        var keys = curve?.keys;
        checks.Require(keys is { Count: > 0 }, $"{field}.keys", "must hold at least one key");
        for (var i = 0; i < (keys?.Count ?? 0); i++)
        {
            checks.RequireRange(keys![i].time, 0, 1, $"{field}.keys[{i}].time");
            checks.RequireRange(keys[i].value, 0, 1, $"{field}.keys[{i}].value");
            // Times may repeat but not fall: 0, 0.5, 0.5, 1 passes, while 0, 0.6, 0.4 fails at
            // keys[2]. The first key has nothing before it to be compared with.
            checks.Require(i == 0 || keys[i].time >= keys[i - 1].time, $"{field}.keys[{i}].time", "must not be before the previous key");
        }
    }
}
