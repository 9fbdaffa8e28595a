/*
 * Follows one TimeEvaluator through its cycle of active, spent and recovering, inside a small tree
 * parsed from JSON. The test owns the clock: At sets the time and ticks the tree once, and the
 * variables "go" and "other" steer the two parallel branches between ticks. The steps build on
 * each other, so the times must keep rising.
 */
using Quillrush.AI;

namespace Quillrush.Tests.AI;

public class TimeEvaluatorTests
{
    // The rest branch competes with a branch whose utility the test sets; a "Go" flag fires the cooldown task.
    private const string Asset = """
        {
          "variables": { "other": { "type": "float" }, "go": { "type": "bool" } },
          "curves": { "recover": { "interpolation": "linear", "keys": [[0, 0], [1, 0.8]] } },
          "root": { "type": "Parallel", "children": [
            { "type": "UtilitySelector", "children": [
              { "type": "TimeEvaluator", "name": "Rest", "params": { "curve": "recover", "branchName": "Rest" } },
              { "type": "Scored", "params": { "id": "other", "results": "R", "utility": { "var": "other" } } }
            ] },
            { "type": "Repeater", "child": { "type": "Sequence", "children": [
              { "type": "Compare", "params": { "variable": { "var": "go" }, "op": "==", "value": true } },
              { "type": "Cooldown", "params": { "evaluator": "Rest" } }
            ] } }
          ] }
        }
        """;

    private readonly ScriptedTrees _trees = new(OpponentTree.NodeTypes());

    [Fact]
    public void Started_by_the_cooldown_task_it_reports_1_then_0_until_its_node_ends_then_recovers()
    {
        var tree = _trees.Parse(Asset);
        var rest = (TimeEvaluator)Find(tree.Root, "Rest");
        var other = tree.Variables.Get<float>("other");
        var go = tree.Variables.Get<bool>("go");

        At(0, tree);
        Assert.Equal(0f, rest.GetUtility());

        // The flag is up for a single tick. Left true, it would let the Repeater reach the
        // Cooldown task again on later ticks and disturb the period being measured.
        go.Value = true;
        At(1, tree);
        go.Value = false;
        Assert.Equal(1f, rest.GetUtility());
        Assert.True(rest.IsRunning);
        At(4.9f, tree);
        Assert.Equal(1f, rest.GetUtility());

        // Past the active period: 0, and still running while nothing else wants to run.
        At(5.1f, tree);
        Assert.Equal(0f, rest.GetUtility());
        At(20, tree);
        Assert.Equal(0f, rest.GetUtility());
        Assert.True(rest.IsRunning);

        // A rival utility of 0.5 beats the spent evaluator's 0, so the selector switches away and
        // the Rest node ends at time 21.
        other.Value = 0.5f;
        At(21, tree);
        Assert.False(rest.IsRunning);

        // Recovery counts from that end at 21, not from the start at 1: 5 s later the utility is
        // 0.4, half of the curve's final 0.8. By 40 it has levelled off at 0.8.
        At(26, tree);
        Assert.Equal(0.4f, rest.GetUtility(), 5);
        Assert.Equal("Rest utility value: 0.4", rest.ToString());
        At(40, tree);
        Assert.Equal(0.8f, rest.GetUtility(), 5);
    }

    private void At(float now, BehaviorTree tree)
    {
        _trees.Now = now;
        tree.Tick();
    }

    /// <summary>
    /// Searches depth first, a node before its children, and throws when no node has the name. The
    /// children go through TryFind, which returns null instead, so a miss in one branch doesn't
    /// stop the search of the next.
    /// </summary>
    internal static TreeNode Find(TreeNode node, string name) =>
        node.Name == name ? node : node.Children.Select(c => TryFind(c, name)).FirstOrDefault(n => n != null) ?? throw new KeyNotFoundException(name);

    private static TreeNode? TryFind(TreeNode node, string name) =>
        node.Name == name ? node : node.Children.Select(c => TryFind(c, name)).FirstOrDefault(n => n != null);
}
