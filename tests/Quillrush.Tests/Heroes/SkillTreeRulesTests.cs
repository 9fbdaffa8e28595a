/*
 * Tests when a skill can be upgraded, what starting or finishing an upgrade costs, and how a tree
 * is laid out for display. Most tests share a chain of three nodes, root to child to grandchild,
 * and vary the hero's points, coins and owned skills around the child's price. StartUpgrade comes
 * before FinishNow, because the running upgrade it stores on the hero supplies the finish time.
 * The last test checks the shipped trees instead.
 */
using Quillrush.Model;

namespace Quillrush.Tests.Heroes;

public class SkillTreeRulesTests
{
    private const long Now = 1_800_000_000;

    /// <summary>
    /// xUnit creates the class anew for each test case, so a test may change these nodes and their
    /// links without disturbing another.
    /// </summary>
    private readonly SkillTreeNode _root = Node("root", 1, 100, isRoot: true);
    private readonly SkillTreeNode _child;
    private readonly SkillTreeNode _grandchild;

    public SkillTreeRulesTests()
    {
        // The children are built here because a field initialiser cannot refer to another instance
        // field, and each needs its parent to exist first.
        _child = Node("child", 20, 600, parent: _root);
        _grandchild = Node("grandchild", 30, 900, parent: _child);
    }

    /// <summary>
    /// The texts are keys for the switch in the test. "a child whose parent is owned" has no case
    /// there, since it is the starting situation unchanged.
    /// </summary>
    public static TheoryData<string, bool> Eligibility => new()
    {
        { "a root with nothing owned", true },
        { "a child whose parent is owned", true },
        { "a child whose parent is not owned", false },
        { "a child owned already", false },
        { "while another upgrade runs", false },
        { "one skill point short", false },
        { "one coin short", false },
    };

    [Theory]
    [MemberData(nameof(Eligibility))]
    public void The_upgrade_button_needs_an_open_node_no_running_upgrade_and_enough_points_and_coins(string situation, bool enabled)
    {
        // Exactly the child's price, so taking away one point or one coin is enough to refuse.
        var hero = Hero(skillPoints: 20, coins: 600);
        var node = _child;
        switch (situation)
        {
            case "a root with nothing owned":
                node = _root;
                break;
            case "a child whose parent is not owned":
                // The grandchild costs 30 points and 900 coins, so the hero is given both; only
                // the missing parent can then refuse it.
                node = _grandchild;
                hero.SetSkillPoints(30);
                hero.SetCoins(900);
                break;
            case "a child owned already":
                hero.skills.Add(_child.skill.Clone());
                break;
            case "while another upgrade runs":
                hero.skillUnlocking = new SkillUnlocking { skill = _grandchild.skill, unlockFinishTimeUnixTs = Now + 60 };
                break;
            case "one skill point short":
                hero.SetSkillPoints(19);
                break;
            case "one coin short":
                hero.SetCoins(599);
                break;
        }

        // The root is owned in every situation but the first, where owning it would leave nothing
        // to upgrade.
        if (node != _root)
        {
            hero.skills.Add(_root.skill.Clone());
        }

        Assert.Equal(enabled, SkillTreeRules.CanUpgrade(node, hero));
    }

    /// <summary>
    /// The order is running upgrade, coins, then skill points. The third row is short of both and
    /// must name the coins.
    /// </summary>
    [Theory]
    [InlineData(true, 30, 600, "You are currently unlocking the skill \"grandchild\". You can only unlock 1 skill at a time.")]
    [InlineData(false, 30, 500, "You do not currently have enough Coins. Required amount: 600.")]
    [InlineData(false, 19, 500, "You do not currently have enough Coins. Required amount: 600.")]
    [InlineData(false, 19, 600, "You do not currently have enough Skill Points. Required amount: 20.")]
    public void Confirming_refuses_in_order_and_charges_nothing(bool running, int skillPoints, int coins, string alert)
    {
        var hero = Hero(skillPoints, coins);
        if (running)
        {
            hero.skillUnlocking = new SkillUnlocking { skill = _grandchild.skill, unlockStartTimeUnixTs = Now - 5, unlockFinishTimeUnixTs = Now + 60 };
        }

        // Kept to show that a refusal leaves the very same object in place, running or not.
        var before = hero.skillUnlocking;

        Assert.Equal(alert, SkillTreeRules.StartUpgrade(_child, hero, Now));
        Assert.Equal((skillPoints, coins), (hero.skillPoints, hero.coins));
        Assert.Same(before, hero.skillUnlocking);
    }

    [Fact]
    public void Confirming_with_enough_pays_and_starts_the_one_upgrade()
    {
        var hero = Hero(25, 700);

        // Null means that the upgrade started; a refusal returns the text of the alert. Payment is
        // taken at once: 25 - 20 = 5 points and 700 - 600 = 100 coins.
        Assert.Null(SkillTreeRules.StartUpgrade(_child, hero, Now));

        Assert.Equal((5, 100), (hero.skillPoints, hero.coins));
        Assert.Equal(_child.skill, hero.skillUnlocking.skill);
        Assert.Equal((Now, Now + _child.timeInSecondsRequired), (hero.skillUnlocking.unlockStartTimeUnixTs, hero.skillUnlocking.unlockFinishTimeUnixTs));
        Assert.True(SkillTreeRules.IsUnlocking(_child, hero));
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(3, false)]
    public void Gems_finish_a_running_upgrade_with_601_seconds_left_for_four(int gems, bool finished)
    {
        var hero = Hero(25, 700);
        SkillTreeRules.StartUpgrade(_child, hero, Now);
        hero.SetGems(gems);
        // 601 seconds before the end three blocks of five minutes have begun, and one gem is
        // added, which makes 4.
        var at = hero.skillUnlocking.unlockFinishTimeUnixTs - 601;

        Assert.Equal(4, SkillTreeRules.FinishNowPrice(hero, at));
        Assert.Equal(finished, SkillTreeRules.FinishNow(hero, at));
        Assert.Equal(finished ? 0 : 3, hero.gems);
        // Paying moves the finish time to the present moment, while a refusal leaves it 601
        // seconds away.
        Assert.Equal(finished ? at : at + 601, hero.skillUnlocking.unlockFinishTimeUnixTs);
    }

    [Fact]
    public void A_tree_lays_out_cheapest_first_once_per_node_and_selects_the_most_expensive_open_node()
    {
        // The grandchild is reachable along two paths: it is shown once.
        var side = Node("side", 20, 100, parent: _root);
        // Both directions are linked by hand, as Node does for a single parent.
        _grandchild.parents.Add(side);
        side.children.Add(_grandchild);
        var hero = Hero(0, 0);

        // With nothing owned only the root is open, so it is selected even though the hero can
        // afford nothing. Child and side both need 20 skill points, and child comes first despite
        // costing 600 coins against 100, so coins do not decide the order.
        var fresh = SkillTreeRules.Layout(_root, hero, slots: 9).OrderBy(v => v.Slot).ToList();
        hero.skills.Add(_root.skill.Clone());
        hero.skills.Add(side.skill.Clone());
        // Owning side is enough to open the grandchild, although its other parent, child, is not
        // owned. Child is open too, but the grandchild costs more and is selected.
        var grown = SkillTreeRules.Layout(_root, hero, slots: 9);

        Assert.Equal(["root", "child", "side", "grandchild"], fresh.Select(v => v.Node.skill.id));
        Assert.Equal("root", Assert.Single(fresh, v => v.IsSelected).Node.skill.id);
        Assert.Equal("grandchild", Assert.Single(grown, v => v.IsSelected).Node.skill.id);
        Assert.Equal(["root", "side"], grown.Where(v => v.IsUnlocked).Select(v => v.Node.skill.id).Order());
        // The number of slots limits the result: four nodes into two slots gives two.
        Assert.Equal(2, SkillTreeRules.Layout(_root, hero, slots: 2).Count);
    }

    [Fact]
    public void The_shipped_trees_have_a_root_and_at_least_eight_nodes_each_with_costs_that_grow()
    {
        var trees = SkillTreeContent.Load();

        Assert.Equal(SkillTreeContent.TreeTypes, trees.Roots.Select(r => r.skill.skillType));
        foreach (var root in trees.Roots)
        {
            var nodes = new List<SkillTreeNode>();
            SkillTreeNode.Traverse(root, nodes.Add);
            // Distinct keeps a node that is visited more than once from counting twice towards the
            // eight.
            Assert.True(nodes.Distinct().Count() >= 8, $"{root.skill.skillType} has {nodes.Count} nodes");
            // Every parent is compared, and equal costs pass: a node may match its parents but not
            // undercut them in coins or time.
            Assert.All(nodes.Where(n => !n.isRoot), n => Assert.All(n.parents, p => Assert.True(p.coinsRequired <= n.coinsRequired && p.timeInSecondsRequired <= n.timeInSecondsRequired)));
        }

        // Ids must be unique across all trees together, not only within one.
        Assert.Equal(trees.Nodes.Count, trees.Nodes.Select(n => n.skill.id).Distinct().Count());
    }

    private static UserData Hero(int skillPoints, int coins)
    {
        var hero = UserData.CreateNew("hero");
        hero.SetSkillPoints(skillPoints);
        hero.SetCoins(coins);
        return hero;
    }

    /// <summary>
    /// Links parent and child in both directions, because the rules look up to the parents and the
    /// traversal goes down through the children. Every node takes 3600 seconds.
    /// </summary>
    private static SkillTreeNode Node(string id, int skillPoints, int coins, bool isRoot = false, SkillTreeNode? parent = null)
    {
        var node = new SkillTreeNode
        {
            isRoot = isRoot,
            skill = new Skill { id = id, name = id, boost = 10, skillType = SkillType.Health },
            skillPointsRequired = skillPoints,
            coinsRequired = coins,
            timeInSecondsRequired = 3600,
        };
        if (parent != null)
        {
            node.parents.Add(parent);
            parent.children.Add(node);
        }

        return node;
    }
}
