/*
 * Compares the shared hero content with the game's own loaders over heroes, skills, levels, cards
 * and slots. Each test checks ordered lists of ids or single limits, so an entry missing on either
 * side fails as surely as a wrong value.
 */
using Quillrush.Model;
using Quillrush.Protocol;
using Quillrush.Utilities;

namespace Quillrush.Tests.Heroes;

/// <summary>
/// The match server fights and judges heroes with <see cref="HeroContent"/>; it reads the same shipped files as
/// the game's own loaders and must find in them exactly what the game does.
/// </summary>
public sealed class HeroContentTests
{
    /// <summary>
    /// Loaded once for the whole class from the content folder beside the test binaries; if loading
    /// throws, none of the tests can run.
    /// </summary>
    private static readonly HeroContent Shared = HeroContent.Load(Path.Combine(AppContext.BaseDirectory, "content"));

    [Fact]
    public void Every_selectable_hero_has_the_base_stats_the_hero_selection_copies_into_the_profile()
    {
        var folder = AvatarFiles.DefaultFolder;
        // The index also lists avatars from FirstNonHeroId upwards, which are not heroes and must
        // not be expected in the shared content.
        var heroes = AvatarFiles.ReadIndex(folder).Where(b => b.avatarId < Avatar.FirstNonHeroId).Select(b => AvatarFiles.Read(folder, b)).ToList();

        Assert.Equal(heroes.Select(h => h.id).Order(), Shared.Heroes.Keys.Order());
        Assert.All(heroes, h => Assert.Equal(new HeroStats(h.baseHealth, h.baseAttack, h.baseDefense), Shared.Heroes[h.id]));
        var fresh = UserData.CreateNew("new");
        Assert.Equal(fresh.BoostedStats(), Shared.BaseStats(fresh.avatarId));
    }

    [Fact]
    public void Every_skill_of_the_trees_boosts_the_stat_the_game_adds_it_to()
    {
        var nodes = SkillTreeContent.Load().Nodes;
        // This owner holds a copy of every skill, so the last check compares the two ways of
        // adding up all boosts at once.
        var owner = new UserData { skills = [.. nodes.Select(n => n.skill.Clone())] };

        Assert.Equal(nodes.Select(n => n.skill.id).Order(), Shared.Skills.Keys.Order());
        Assert.All(nodes, n => Assert.Equal(new SkillGrant((int)n.skill.skillType, n.skill.boost), Shared.Skills[n.skill.id]));
        Assert.Equal(owner.BoostedStats(), Shared.StatsOf(owner.avatarId, owner.skills.Select(s => s.id)));
    }

    [Fact]
    public void The_levels_cards_and_slots_are_the_games()
    {
        var levelling = new HeroLevelling(HeroCurves.LoadHero());
        var template = ContentFile.Read<Inventory>(Inventory.TemplatePath);

        Assert.Equal(levelling.HighestLevel, Shared.HighestLevel);
        // Reaching a threshold exactly is enough: the threshold of level 1 gives level 2. The
        // range stops one short of the highest level, which has no next level to reach.
        Assert.All(Enumerable.Range(1, levelling.HighestLevel - 1), level => Assert.Equal(level + 1, HeroProgression.LevelReachedBy(Shared.XpCurve, levelling.Threshold(level))));
        Assert.Equal(ItemDatabase.Load().All.Select(i => i.powerup.powerup.id).Order(), Shared.CardIds.Order());
        Assert.Equal(template.inventoryState.cardSlotQuantity, Shared.CardSlots);
    }
}
