using System.Globalization;

namespace Quillrush.Model;

/// <summary>How a tree is shown: each node with whether it is selected, upgrading and owned.</summary>
public readonly record struct SkillNodeView(SkillTreeNode Node, int Slot, bool IsSelected, bool IsUnlocking, bool IsUnlocked);

/// <summary>
/// The rules of the skill trees: which skill can be upgraded, starting an upgrade (one at a time, paid in
/// skill points and coins), finishing it early with gems, and the order a tree is laid out in.
/// </summary>
public static class SkillTreeRules
{
    public const string AlertTitle = "Uh Oh!";
    public const string OneAtATimeFormat = "You are currently unlocking the skill \"{0}\". You can only unlock 1 skill at a time.";
    public const string NotEnoughCoinsFormat = "You do not currently have enough Coins. Required amount: {0}.";
    public const string NotEnoughSkillPointsFormat = "You do not currently have enough Skill Points. Required amount: {0}.";
    public const string NotEnoughGemsTitle = "Error";
    public const string NotEnoughGems = "You do not have enough gems to perform this action. You can purchase more gems by visiting the store.";

    public static bool IsUpgradeRunning(UserData hero) => hero.skillUnlocking is { unlockFinishTimeUnixTs: > 0 };

    public static bool IsUnlocking(SkillTreeNode node, UserData hero) =>
        hero.skillUnlocking is { } running && IsUpgradeRunning(hero) && Equals(running.skill, node.skill);

    public static bool Owns(UserData hero, SkillTreeNode node) => hero.skills.Contains(node.skill);

    /// <summary>A root, or a node one of whose parents' skills the hero owns.</summary>
    public static bool IsAvailable(SkillTreeNode node, UserData hero) =>
        node.isRoot || node.parents.Any(p => hero.skills.Contains(p.skill));

    /// <summary>Whether the detail panel's upgrade button may be pressed.</summary>
    public static bool CanUpgrade(SkillTreeNode node, UserData hero) =>
        !IsUpgradeRunning(hero) && IsAvailable(node, hero) && hero.skillPoints >= node.skillPointsRequired
        && hero.coins >= node.coinsRequired && !Owns(hero, node);

    /// <summary>Starts the upgrade, or returns the refusal to show; a refusal changes nothing. The caller saves.</summary>
    public static string? StartUpgrade(SkillTreeNode node, UserData hero, long now)
    {
        var c = CultureInfo.InvariantCulture;
        if (IsUpgradeRunning(hero))
        {
            return string.Format(c, OneAtATimeFormat, hero.skillUnlocking.skill.name);
        }

        if (hero.coins < node.coinsRequired)
        {
            return string.Format(c, NotEnoughCoinsFormat, node.coinsRequired);
        }

        if (hero.skillPoints < node.skillPointsRequired)
        {
            return string.Format(c, NotEnoughSkillPointsFormat, node.skillPointsRequired);
        }

        hero.SetCoins(hero.coins - node.coinsRequired);
        hero.SetSkillPoints(hero.skillPoints - node.skillPointsRequired);
        hero.skillUnlocking = new SkillUnlocking
        {
            skill = node.skill.Clone(),
            unlockStartTimeUnixTs = now,
            unlockFinishTimeUnixTs = now + node.timeInSecondsRequired,
        };
        return null;
    }

    public static int FinishNowPrice(UserData hero, long now) => HeroLevelling.FinishNowPrice(hero.skillUnlocking.unlockFinishTimeUnixTs, now);

    /// <summary>Pays gems to end the running upgrade now (the unlock timer completes it); false when the gems fall short.</summary>
    public static bool FinishNow(UserData hero, long now)
    {
        var price = FinishNowPrice(hero, now);
        if (hero.gems < price)
        {
            return false;
        }

        hero.SetGems(hero.gems - price);
        hero.skillUnlocking.unlockFinishTimeUnixTs = now;
        return true;
    }

    /// <summary>
    /// The nodes of the tree under <paramref name="root"/>, cheapest first (ties in tree order), each in the
    /// slot of its rank. The most expensive node that can be upgraded is selected.
    /// </summary>
    public static IReadOnlyList<SkillNodeView> Layout(SkillTreeNode root, UserData hero, int slots)
    {
        var nodes = new List<SkillTreeNode>();
        SkillTreeNode.Traverse(root, nodes.Add);
        var sorted = nodes.Distinct().OrderBy(n => n.skillPointsRequired).ToList();
        var views = new List<SkillNodeView>();
        var selected = false;
        for (var i = sorted.Count - 1; i >= 0; i--)
        {
            if (i >= slots)
            {
                continue;
            }

            var node = sorted[i];
            var select = !selected && IsAvailable(node, hero);
            selected |= select;
            views.Add(new SkillNodeView(node, i, select, IsUnlocking(node, hero), Owns(hero, node)));
        }

        return views;
    }
}
