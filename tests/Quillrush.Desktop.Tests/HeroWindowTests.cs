/*
 * Drives one game process from hero selection through a won battle, a level-up, a skill upgrade
 * and into a second battle, then compares the hero's health between the two battles. Input goes in
 * as clicks at ScreenLayout positions, and progress is read back from the game's log, so nearly
 * every click is followed by a wait for the line it should cause. The steps depend on each other:
 * the win supplies the experience for the level-up, and both purchases must finish before the
 * second battle opens. The helpers at the end poll the log or parse health out of it.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Quillrush.Desktop.Tests;

/// <summary>The hero grows in the real window: a win fills the experience bar, a level-up bought and hurried with gems, a skill point spent, and the next battle starts stronger.</summary>
public sealed partial class HeroWindowTests(XvfbDisplay display) : IClassFixture<XvfbDisplay>
{
    private static readonly (int X, int Y) Choose = ScreenLayout.ChooseHero;
    private static readonly (int X, int Y) Play = ScreenLayout.Play;
    private static readonly (int X, int Y) DialogueBox = ScreenLayout.DialogueBox;
    private static readonly (int X, int Y) HeroButton = ScreenLayout.HeroButton;
    private static readonly (int X, int Y) LevelUpOnScreen = ScreenLayout.LevelUpOnHeroScreen;
    private static readonly (int X, int Y) LevelUpOnPanel = ScreenLayout.LevelUpOnPanel;
    private static readonly (int X, int Y) CancelPanel = ScreenLayout.CancelLevelUpPanel;
    private static readonly (int X, int Y) SkillsButton = ScreenLayout.Skills;
    private static readonly (int X, int Y) UpgradeSkill = ScreenLayout.UpgradeSkill;
    private static readonly (int X, int Y) ConfirmUpgrade = ScreenLayout.ConfirmSkillUpgrade;
    private static readonly (int X, int Y) SkillsBack = ScreenLayout.SkillTreeBack;
    private static readonly (int X, int Y) HeroBack = ScreenLayout.HeroScreenBack;
    /// <summary>
    /// Upper limit for a single wait, not a delay: a wait ends as soon as its log line appears.
    /// </summary>
    private static readonly TimeSpan Screen = TimeSpan.FromSeconds(40);

    [Fact]
    public void A_won_battle_fills_the_bar_and_the_level_up_and_skill_it_pays_for_show_in_the_next_battle()
    {
        // 120 experience before the first win's 30 reaches level 2's threshold of 150.
        using var game = new GameWindow(display, arguments: ["--grant", "120,200,20"]);
        Assert.True(game.WaitForLog("Screen viewed: CharacterSelectMenu", Screen), $"hero selection opened\n{game.LogText}\n{game.Output}");
        game.Click(Choose.X, Choose.Y);
        Assert.True(game.WaitForLog("Screen viewed: SpeechDialogueWindow", Screen), $"the introduction began\n{game.LogText}");
        StoryDriver.ReadTheIntroduction(game);

        game.Click(Play.X, Play.Y);
        Assert.True(game.WaitForLog("Battle begins: ", Screen), $"the battle opened\n{game.LogText}");
        // Taken from the first battle's opening line, before anything is bought, so it is the
        // baseline for the final comparison.
        var before = HealthAtBattle(game.LogText, 0);
        BattleDriver.PlayUntilResults(game, TimeSpan.FromMinutes(5));
        Assert.True(game.WaitForLog("Experience bar shows 150 / 150", Screen), $"the experience bar filled\n{game.LogText}");
        Keep(game, "results-bar-full");

        Assert.True(StoryDriver.CloseTheResults(game, Screen), $"closing the results returned to the map\n{game.LogText}");
        Assert.True(TapDialoguesUntil(game, "highlighting::: CharacterGUIButton"), $"the tutorial pointed at the hero button\n{game.LogText}");
        game.Click(HeroButton.X, HeroButton.Y);
        Assert.True(game.WaitForLog("Screen viewed: CharacterMenu", Screen), $"the hero screen opened\n{game.LogText}");
        Thread.Sleep(800);
        game.Click(LevelUpOnScreen.X, LevelUpOnScreen.Y);
        Thread.Sleep(500);
        game.Click(LevelUpOnPanel.X, LevelUpOnPanel.Y);
        Assert.True(game.WaitForLog("Level-up requested at level 1: Started", Screen), $"the level-up started\n{game.LogText}");
        Keep(game, "hero-levelling-up");
        // The same spot is clicked twice: the first click starts the level-up, and this one, while
        // it is still running, finishes it with gems. The log tells the two apart by Started and
        // FinishedNow.
        game.Click(LevelUpOnPanel.X, LevelUpOnPanel.Y);
        Assert.True(game.WaitForLog("Level-up requested at level 1: FinishedNow", Screen), $"gems finished the level-up\n{game.LogText}");
        Assert.True(game.WaitForLog("Level-up completed: level 2", Screen), $"the unlock timer completed it\n{game.LogText}");
        Thread.Sleep(1200);
        game.Click(CancelPanel.X, CancelPanel.Y);

        game.Click(SkillsButton.X, SkillsButton.Y);
        Assert.True(game.WaitForLog("Screen viewed: SkillTreeMenu", Screen), $"the skill tree opened\n{game.LogText}");
        Thread.Sleep(1200);
        game.Click(UpgradeSkill.X, UpgradeSkill.Y);
        Thread.Sleep(800);
        game.Click(ConfirmUpgrade.X, ConfirmUpgrade.Y);
        Assert.True(game.WaitForLog("Skill upgrade started: health-1", Screen), $"the skill point was spent\n{game.LogText}");
        Thread.Sleep(800);
        // Pressing the upgrade button again while the upgrade runs pays gems to finish it; unlike
        // the first press, no confirmation click follows.
        game.Click(UpgradeSkill.X, UpgradeSkill.Y);
        Assert.True(game.WaitForLog("Skill upgrade completed: health-1", Screen), $"gems finished the upgrade\n{game.LogText}");
        Thread.Sleep(1500);
        Keep(game, "skill-tree-owned");

        game.Click(SkillsBack.X, SkillsBack.Y);
        Thread.Sleep(800);
        Keep(game, "hero-level-2");
        // Earlier visits to the main menu are already in the log, so a plain wait for the line
        // would succeed at once. Counting before the click and waiting for one more proves a new
        // visit.
        var menuViews = StoryDriver.Count(game.LogText, "Screen viewed: MainMenu");
        game.Click(HeroBack.X, HeroBack.Y);
        Assert.True(StoryDriver.WaitForCount(game, "Screen viewed: MainMenu", menuViews + 1, Screen), $"back on the main menu\n{game.LogText}");

        // The tutorial may greet a returning menu (the prize wheel's introduction comes after a few visits).
        StoryDriver.DismissDialogues(game);
        game.Click(Play.X, Play.Y);
        Assert.True(WaitForBattles(game, 2), $"the next battle opened\n{game.LogText}");

        // The gain of 4 is the level-up and the health-1 skill together; a change to either one's
        // health bonus changes this number. Index 1 is the second battle.
        Assert.Equal(before + 4, HealthAtBattle(game.LogText, 1));
        Assert.Equal(0, game.Stop(TimeSpan.FromSeconds(20)));
    }

    /// <summary>Taps through whatever dialogues come up until the log shows <paramref name="text"/>.</summary>
    private static bool TapDialoguesUntil(GameWindow game, string text)
    {
        // The log is checked before the deadline and before any click, so text that is already
        // there returns true without touching the window. Otherwise each pass taps once and pauses
        // 600 ms, for about 90 seconds at most.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(90);
        while (!game.LogText.Contains(text, StringComparison.Ordinal))
        {
            if (DateTime.UtcNow > deadline)
            {
                return false;
            }

            game.Click(DialogueBox.X, DialogueBox.Y);
            Thread.Sleep(600);
        }

        return true;
    }

    /// <summary>
    /// Counts battle openings since the start of the log, so the second battle needs a count of 2;
    /// the first battle's line alone would satisfy a plain text search. Sends no input while it
    /// polls.
    /// </summary>
    private static bool WaitForBattles(GameWindow game, int count)
    {
        var deadline = DateTime.UtcNow + Screen;
        while (StoryDriver.Count(game.LogText, "Battle begins: ") < count)
        {
            if (DateTime.UtcNow > deadline)
            {
                return false;
            }

            Thread.Sleep(200);
        }

        return true;
    }

    /// <summary>
    /// The index is zero-based in log order, and an index with no matching line throws, so callers
    /// first wait for that battle to open. A line ending "with 24.5 health" gives 24.5 whatever the
    /// machine's culture.
    /// </summary>
    private static float HealthAtBattle(string log, int index) =>
        float.Parse(BattleBegins().Matches(log)[index].Groups[1].Value, CultureInfo.InvariantCulture);

    private static void Keep(GameWindow game, string name) => game.Screenshot().KeepAs(name);

    [GeneratedRegex(@"Battle begins: .* with ([0-9.]+) health")]
    private static partial Regex BattleBegins();
}
