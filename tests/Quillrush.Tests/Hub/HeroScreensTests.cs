/*
 * Opens the hero screen from the hub and follows a level-up, a skill purchase, the fading of the
 * skill tree and the mark for new cards. Each test prepares the hero or the cards first, then
 * calls OpenHeroScreen, presses buttons and runs frames until the screen has caught up. Timed
 * unlocks do not finish by themselves here: a test pays gems and then calls UnlockTimerTick, and
 * only after that reads the new level or stat.
 */
using Quillrush.Model;
using Quillrush.State;
using Quillrush.UI.Menus;

namespace Quillrush.Tests.Hub;

/// <summary>The hero screen and the skill screen reached from the real main menu, with a driven Unix clock.</summary>
public class HeroScreensTests
{
    [Fact]
    public void A_level_up_starts_on_the_hero_screen_finishes_with_gems_and_the_screen_shows_the_new_level()
    {
        using var hub = new HubWorld();
        // 150 is the least experience that offers level 2; the next test shows 149 refused. The
        // coins and gems are chosen to leave a remainder, so a wrong price would show.
        hub.Hero.xp = 150;
        hub.Hero.SetCoins(130);
        hub.Hero.SetGems(3);
        var menu = OpenHeroScreen(hub);

        Assert.True(menu.levelUpButtonMainUI.SceneObject.ActiveSelf);
        menu.levelUpButtonMainUI.Click();
        var panel = menu.levelUpUi;
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Equal(("Level 2", "100", "+1", "50s"), (panel.costTitleText.Value, panel.coinCostText.Value, panel.skillPointsGainedText.Value, panel.timeCostText.Value));

        hub.Press(menu.levelUpButton.SceneObject);
        Assert.True(hub.Game.Host.RunUntil(() => hub.Main.topMessageBar!.Title == "Success!"), "the start was announced");
        // The start costs 100 of the 130 coins and saves the profile once. The level itself has
        // not changed yet; only nextLevel says where the hero is heading.
        Assert.Equal((30, 2, 1), (hub.Hero.coins, hub.Hero.levellingUp.nextLevel, hub.ProfileSaves.Saved.Count));
        Assert.True(panel.IsUnderWay);
        Assert.Equal("2 Finish Now", panel.finishNowText.Value);
        Assert.True(menu.levelUpTimerButton.SceneObject.ActiveSelf);
        Assert.False(menu.levelUpButtonMainUI.SceneObject.ActiveSelf);

        // With 10 of the 50 seconds gone the price is still 2 gems, so 3 gems become 1. The press
        // pays; the timer tick after it completes the level-up.
        hub.Now += 10;
        hub.Press(menu.levelUpButton.SceneObject);
        Assert.Equal(1, hub.Hero.gems);
        hub.UnlockTimerTick();
        hub.Game.Host.RunFor(1.2f);

        Assert.Equal((2, 1), (hub.Hero.level, hub.Hero.skillPoints));
        Assert.Equal("Level 2", menu.levelText.Value);
        Assert.False(menu.levelUpTimerButton.SceneObject.ActiveSelf);
        Assert.False(menu.levelUpButtonMainUI.SceneObject.ActiveSelf);
        Assert.True(hub.Game.Host.RunUntil(() => hub.Main.topMessageBar!.Title == "Hero Level-Up Complete!"), "the completion was announced");
    }

    [Fact]
    public void Pressing_level_up_on_the_panel_with_too_little_experience_says_so()
    {
        using var hub = new HubWorld();
        hub.Hero.xp = 149;
        var menu = OpenHeroScreen(hub);
        Assert.False(menu.levelUpButtonMainUI.SceneObject.ActiveSelf);
        // The button that normally opens the panel is hidden at 149 experience, so the panel is
        // set up directly to reach its own check.
        menu.levelUpUi.Init();

        hub.Press(menu.levelUpButton.SceneObject);

        Assert.True(hub.Game.Host.RunUntil(() => hub.Main.topMessageBar!.Title == "Insufficient XP"));
        Assert.False(hub.Hero.levellingUp.IsUnderWay);
    }

    [Fact]
    public void A_skill_bought_in_the_tree_and_finished_with_gems_raises_the_stat_on_the_hero_screen()
    {
        using var hub = new HubWorld();
        hub.Hero.healthPoints = 40;
        // The hero must own the root before the screen opens, as the node bought later is its
        // child. The root also lifts the health shown from 40 to 44.
        hub.Hero.skills.Add(CommonData.skillTrees!.Roots[0].skill.Clone());
        // One point and 250 coins are exactly what the node costs, so both must end at 0.
        // Finishing it early takes 4 of the 5 gems.
        hub.Hero.SetSkillPoints(1);
        hub.Hero.SetCoins(250);
        hub.Hero.SetGems(5);
        var hero = OpenHeroScreen(hub);
        Assert.Equal("44", hero.healthText.Value);

        hub.Press(hero.skillsButton.SceneObject);
        var tree = Assert.IsType<SkillTreeMenu>(hub.Main.stateManager.CurrentState()).Tree!;
        // Setting up and fading in take several frames, so both are awaited. On a timeout the
        // message carries the log without its debug lines, to show why the tree never appeared.
        Assert.True(hub.Game.Host.RunUntil(() => !tree.IsSettingUp && tree.canvasGroup.Alpha >= 1f), string.Join("\n", hub.Game.Log.Where(l => l.Level != Quillrush.Engine.Core.LogLevel.Debug).Select(l => l.Message)));

        // The most expensive open node of the health tree: a child of the owned root.
        var detail = tree.detailPanel;
        var node = detail.currentSkillTreeNode!;
        Assert.Contains(node.parents, p => p.isRoot);
        Assert.Equal(("44", "48", "Upgrade", true), (detail.currentStatText.Value, detail.afterStatText.Value, detail.upgradeButtonText.Value, detail.upgradeButton.Interactable));

        detail.upgradeButton.Click();
        var confirm = tree.confirmWindow;
        Assert.True(confirm.SceneObject.ActiveSelf);
        Assert.Equal(("40", "44"), (confirm.beforeStatText.Value, confirm.afterStatText.Value));
        Assert.Equal("Learn " + node.skill.name + "? Your hero's health goes from 40 to 44.", confirm.descriptionText.Value);
        confirm.confirmButton.Click();
        hub.Game.Host.RunFor(0.5f);

        Assert.False(confirm.SceneObject.ActiveSelf);
        Assert.Equal((0, 0), (hub.Hero.skillPoints, hub.Hero.coins));
        var widget = Array.Find(tree.skillNodes, w => w.Node == node)!;
        Assert.True(widget.unlockingTimer.SceneObject.ActiveSelf);
        Assert.Equal("Finish for 4 gems", detail.upgradeButtonText.Value);

        detail.upgradeButton.Click();
        Assert.Equal(1, hub.Hero.gems);
        hub.UnlockTimerTick();
        hub.Game.Host.RunFor(1.5f);

        Assert.Contains(node.skill, hub.Hero.skills);
        Assert.Equal(("48", "Upgrade", false), (detail.currentStatText.Value, detail.upgradeButtonText.Value, detail.upgradeButton.Interactable));
        Assert.True(widget.completedMark.ActiveSelf);
        hub.Press(tree.closeButton.SceneObject);
        Assert.Equal("48", hero.healthText.Value);
    }

    [Fact]
    public void Another_tab_fades_the_tree_out_and_in_with_its_root_selected()
    {
        using var hub = new HubWorld();
        var hero = OpenHeroScreen(hub);
        hub.Press(hero.skillsButton.SceneObject);
        var tree = ((SkillTreeMenu)hub.Main.stateManager.CurrentState()).Tree!;
        Assert.True(hub.Game.Host.RunUntil(() => tree.currentSkillTreeType == SkillType.Health && !tree.IsSettingUp));

        tree.tabBar.TabAt(1).Click();
        // Three frames are few enough to catch the tree in the middle of its fade; the wait after
        // that lets the new tab finish setting up.
        hub.Game.Host.RunFrames(3);
        Assert.True(tree.canvasGroup.Alpha < 1f);
        Assert.True(hub.Game.Host.RunUntil(() => !tree.IsSettingUp));

        Assert.Equal(SkillType.Attack, tree.currentSkillTreeType);
        var selected = Assert.Single(tree.skillNodes, w => w.SceneObject.ActiveSelf && w.IsSelected);
        Assert.True(selected.Node!.isRoot);
        Assert.Equal(SkillType.Attack, tree.detailPanel.currentSkillTreeNode!.skill.skillType);
        Assert.Equal(1f, tree.canvasGroup.Alpha);
    }

    /// <summary>Frames whose fade steps end just short of full (4 steps reach 0.9994) still leave the tree fully shown.</summary>
    [Theory]
    [InlineData(1f / 60)]
    [InlineData((1 - 0.0006f) / (4 * SkillTreeUI.FadeSpeed))]
    public void The_tree_fades_fully_in_whatever_the_frame_length(float frameSeconds)
    {
        using var hub = new HubWorld();
        var hero = OpenHeroScreen(hub);
        // Set before the tree opens, so that the whole fade uses it. In the second case each frame
        // adds 0.9994 / 4 = 0.24985 to the alpha, and four frames stop 0.0006 short of 1. The
        // check at the end is exact, so a tree left almost opaque fails.
        hub.Game.Host.FrameSeconds = frameSeconds;
        hub.Press(hero.skillsButton.SceneObject);
        var tree = ((SkillTreeMenu)hub.Main.stateManager.CurrentState()).Tree!;

        Assert.True(hub.Game.Host.RunUntil(() => tree.currentSkillTreeType == SkillType.Health && !tree.IsSettingUp));
        Assert.Equal(1f, tree.canvasGroup.Alpha);
    }

    [Fact]
    public void The_power_ups_mark_goes_once_the_new_cards_were_seen()
    {
        using var hub = new HubWorld();
        Inventory.Instance.inventoryState.cardsFound[0].isNew = true;
        var menu = OpenHeroScreen(hub);
        Assert.True(menu.powerUpsNotification.ActiveSelf);

        hub.Press(menu.powerUpsButton.SceneObject);
        hub.Frame();
        Assert.IsType<InventoryMenu>(hub.Main.stateManager.CurrentState());

        // What the cards screen does when shown (its own tests look at that); this hub has no cards screen to draw.
        Inventory.Instance.inventoryState.cardsFound[0].isNew = false;
        // Popping the cards screen resumes the hero screen, which must look at the cards again at
        // once: no frame runs before the mark is read.
        hub.Main.stateManager.PopState();

        Assert.IsType<CharacterMenu>(hub.Main.stateManager.CurrentState());
        Assert.False(menu.powerUpsNotification.ActiveSelf);
    }

    /// <summary>
    /// Goes through the hub's own button, then runs three frames before handing out the screen.
    /// Hero values that the screen should show on opening must be set before this call.
    /// </summary>
    private static CharacterMenuGUI OpenHeroScreen(HubWorld hub)
    {
        hub.Open();
        hub.Press(hub.Screen.CharacterGUIButton);
        hub.Frame();
        var state = Assert.IsType<CharacterMenu>(hub.Main.stateManager.CurrentState());
        hub.Game.Host.RunFrames(3);
        return state.Menu!;
    }
}
