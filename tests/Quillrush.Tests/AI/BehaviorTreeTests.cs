/*
 * Checks the rules of the behaviour tree by running small trees written as JSON. The string
 * helpers nest node texts into one root, ScriptedTrees turns it into a tree, and Run ticks that
 * tree and returns one letter per tick: S for success, F for failure, R for still running.
 * Scripted leaves also log each start as id+ and each end as id-, so a test can compare both the
 * results and the exact order of events. Shared variables set between ticks steer utilities and
 * comparisons, and the last test covers curves on their own.
 */
using Quillrush.AI;

namespace Quillrush.Tests.AI;

public class BehaviorTreeTests
{
    /// <summary>
    /// Each letter of results is the outcome of one tick, so RS runs for a tick and then succeeds,
    /// while a lone R keeps the leaf running. In these raw strings single braces are JSON and
    /// double braces insert a value.
    /// </summary>
    private static string S(string id, string results) => $$"""{ "type": "Script", "params": { "id": "{{id}}", "results": "{{results}}" } }""";

    private static string Composite(string type, params string[] children) => $$"""{ "type": "{{type}}", "children": [{{string.Join(",", children)}}] }""";

    /// <summary>
    /// The parameters are inserted as raw JSON, so a count stays a number and a flag stays a
    /// boolean.
    /// </summary>
    private static string Decorator(string type, string child, string parameters = "{}") => $$"""{ "type": "{{type}}", "params": {{parameters}}, "child": {{child}} }""";

    /// <summary>
    /// In the second row, tick 1 leaves a running, which gives R; in tick 2 a succeeds, b starts in
    /// the same tick and fails, which gives F, and c is not started. The repeater with a count of 3
    /// reports R twice and S when its third run ends. In the last row b's failure ends the running
    /// a, so a- comes after b-.
    /// </summary>
    public static TheoryData<string, string, int, string, string> Semantics => new()
    {
        // name, root, ticks, results per tick, start/end log
        { "sequence runs all in order", Composite("Sequence", S("a", "S"), S("b", "S")), 1, "S", "a+ a- b+ b-" },
        { "sequence waits on a running child, stops at a failure", Composite("Sequence", S("a", "RS"), S("b", "F"), S("c", "S")), 2, "RF", "a+ a- b+ b-" },
        { "selector stops at the first success", Composite("Selector", S("a", "F"), S("b", "S"), S("c", "S")), 1, "S", "a+ a- b+ b-" },
        { "selector fails when all fail", Composite("Selector", S("a", "F"), S("b", "F")), 1, "F", "a+ a- b+ b-" },
        { "a finished root starts again", Composite("Sequence", S("a", "S")), 2, "SS", "a+ a- a+ a-" },
        { "inverter", Decorator("Inverter", S("a", "RS")), 2, "RF", "a+ a-" },
        { "always succeed", Decorator("AlwaysSucceed", S("a", "F")), 1, "S", "a+ a-" },
        { "repeater counts runs, one per tick", Decorator("Repeater", S("a", "S"), """{ "count": 3 }"""), 3, "RRS", "a+ a- a+ a- a+ a-" },
        { "repeater for ever ignores failure", Decorator("Repeater", S("a", "F")), 3, "RRR", "a+ a- a+ a- a+ a-" },
        { "repeater can end on failure", Decorator("Repeater", S("a", "F"), """{ "endOnFailure": true }"""), 1, "F", "a+ a-" },
        { "until failure", Decorator("UntilFailure", S("a", "S")), 2, "RR", "a+ a- a+ a-" },
        { "parallel succeeds when all have", Composite("Parallel", S("a", "S"), S("b", "RS")), 2, "RS", "a+ a- b+ b-" },
        { "parallel fails at once and ends the others", Composite("Parallel", S("a", "R"), S("b", "RF")), 2, "RF", "a+ b+ b- a-" },
    };

    [Theory]
    [MemberData(nameof(Semantics))]
    public void Composites_and_decorators_follow_their_rules(string name, string root, int ticks, string results, string log)
    {
        var trees = new ScriptedTrees();
        var tree = trees.WithRoot(root);

        // Passing the name makes a failure say which row broke.
        Assert.True(results == ScriptedTrees.Run(tree, ticks), name);
        Assert.Equal(log, string.Join(" ", trees.Log));
    }

    /// <summary>
    /// The utility is bound to the variable u0, u1 or u2 instead of a constant, so a test can
    /// change a child's rank between ticks.
    /// </summary>
    private static string Scored(string id, int utility, string results) =>
        $$"""{ "type": "Scored", "params": { "id": "{{id}}", "results": "{{results}}", "utility": { "var": "u{{utility}}" } } }""";

    [Fact]
    public void Utility_selector_runs_the_highest_and_switches_when_overtaken()
    {
        var trees = new ScriptedTrees();
        var tree = trees.WithRoot(Composite("UtilitySelector", Scored("a", 0, "R"), Scored("b", 1, "R"), Scored("c", 2, "R")));
        // The other two utilities stay untouched and must rank below 0.5, as b is expected to
        // start first.
        tree.Variables.Get<float>("u1").Value = 0.5f;

        Assert.Equal("R", ScriptedTrees.Run(tree, 1));
        tree.Variables.Get<float>("u2").Value = 0.5f;
        Assert.Equal("R", ScriptedTrees.Run(tree, 1));
        tree.Variables.Get<float>("u2").Value = 0.6f;
        Assert.Equal("R", ScriptedTrees.Run(tree, 1));

        // A tie does not displace the running child; a strictly higher utility does.
        Assert.Equal("b+ b- c+", string.Join(" ", trees.Log));
    }

    /// <summary>
    /// In tick 1 a ranks highest at 0.9 but fails, so b runs at 0.5. In tick 2 the running b is
    /// ended, a is tried and fails again, and b starts anew, which is why b- comes before the
    /// second a+.
    /// </summary>
    [Fact]
    public void Utility_selector_tries_a_failed_child_again_on_the_next_tick()
    {
        var trees = new ScriptedTrees();
        var tree = trees.WithRoot(Composite("UtilitySelector", Scored("a", 0, "F"), Scored("b", 1, "R")));
        tree.Variables.Get<float>("u0").Value = 0.9f;
        tree.Variables.Get<float>("u1").Value = 0.5f;

        Assert.Equal("RR", ScriptedTrees.Run(tree, 2));
        Assert.Equal("a+ a- b+ b- a+ a- b+", string.Join(" ", trees.Log));
    }

    /// <summary>
    /// The first argument scripts b, which ranks highest at 0.9, and the second scripts a at 0.5; c
    /// is left unranked and fails. The selector fails only in the row where all three fail, and a
    /// success stops it before the lower ranks start.
    /// </summary>
    [Theory]
    [InlineData("F", "S", "S", "b+ b- a+ a-")]
    [InlineData("F", "F", "F", "b+ b- a+ a- c+ c-")]
    [InlineData("S", "S", "S", "b+ b-")]
    public void Utility_selector_falls_back_to_the_next_best_on_failure(string best, string second, string result, string log)
    {
        var trees = new ScriptedTrees();
        var tree = trees.WithRoot(Composite("UtilitySelector", Scored("a", 0, second), Scored("b", 1, best), Scored("c", 2, "F")));
        tree.Variables.Get<float>("u0").Value = 0.5f;
        tree.Variables.Get<float>("u1").Value = 0.9f;

        Assert.Equal(result, ScriptedTrees.Run(tree, 1));
        Assert.Equal(log, string.Join(" ", trees.Log));
    }

    /// <summary>
    /// The variable's value comes before the constant and stands on the left of the operator, so
    /// the second row tests 0.5 &lt;= 0 and fails. Strings carry their own quotes because both are
    /// read as JSON.
    /// </summary>
    [Theory]
    [InlineData("u0", "float", "<=", "0", "0", 'S')]
    [InlineData("u0", "float", "<=", "0.5", "0", 'F')]
    [InlineData("u0", "float", ">", "0.5", "0.25", 'S')]
    [InlineData("count", "int", "==", "1", "1", 'S')]
    [InlineData("count", "int", "!=", "1", "1", 'F')]
    [InlineData("count", "int", ">=", "2", "3", 'F')]
    [InlineData("flag", "bool", "==", "true", "true", 'S')]
    [InlineData("flag", "bool", "!=", "true", "true", 'F')]
    [InlineData("label", "string", "==", "\"go\"", "\"go\"", 'S')]
    public void Compare_tests_a_variable_against_a_constant(string variable, string type, string op, string value, string constant, char expected)
    {
        var trees = new ScriptedTrees();
        var tree = trees.WithRoot($$"""{ "type": "Compare", "params": { "variable": { "var": "{{variable}}" }, "op": "{{op}}", "value": {{constant}} } }""");
        // The variable must be found by its name exactly once, and its value must be set before
        // the tick that compares it.
        var declared = tree.Variables.All.Single(v => v.Name == variable);
        Set(declared, type, value);

        Assert.Equal(expected.ToString(), ScriptedTrees.Run(tree, 1));
    }

    /// <summary>
    /// The declared type of the variable picks the conversion, so 0 becomes a float for u0 and 1 an
    /// integer for count. The type argument serves only as the message when no case fits.
    /// </summary>
    private static void Set(SharedVariable variable, string type, string json)
    {
        var element = System.Text.Json.JsonDocument.Parse(json).RootElement;
        switch (variable)
        {
            case SharedVariable<float> f: f.Value = element.GetSingle(); break;
            case SharedVariable<int> i: i.Value = element.GetInt32(); break;
            case SharedVariable<bool> b: b.Value = element.GetBoolean(); break;
            case SharedVariable<string> s: s.Value = element.GetString()!; break;
            default: throw new ArgumentException(type);
        }
    }

    [Fact]
    public void Advance_ticks_once_per_tick_interval()
    {
        var trees = new ScriptedTrees();
        var tree = trees.Parse($$"""{ "tickSeconds": 0.25, "root": {{S("a", "S")}} }""");

        // 0.2 s is short of the 0.25 s interval, so nothing ticks.
        tree.Advance(0.2f);
        Assert.Empty(trees.Log);
        tree.Advance(0.35f);
        // The earlier 0.2 s must be carried over: 0.55 s in total holds two intervals, each
        // logging a start and an end. Had it been dropped, 0.35 s would give one tick and two
        // entries.
        Assert.Equal(4, trees.Log.Count);
    }

    /// <summary>
    /// At 1.5 the linear curve is halfway from 0.5 down to 0, so 0.25. Smooth eases the fraction t
    /// as 3t² - 2t³: time 0.125 is t = 0.25 of the first stretch, which gives 0.15625, and half of
    /// that is 0.078125. Times before the first key or after the last take that key's value.
    /// </summary>
    [Theory]
    [InlineData("linear", 0.5f, 0.5f)]
    [InlineData("linear", 0.75f, 0.5f)]
    [InlineData("linear", 1.5f, 0.25f)]
    [InlineData("linear", 0.125f, 0.125f)]
    [InlineData("smooth", 0.125f, 0.078125f)]
    [InlineData("smooth", 0.5f, 0.5f)]
    [InlineData("linear", -1f, 0f)]
    [InlineData("smooth", 9f, 0f)]
    public void Curves_interpolate_between_keys_and_stay_flat_outside(string interpolation, float time, float expected)
    {
        var keys = new[] { new CurveKey(0, 0), new CurveKey(0.5f, 0.5f), new CurveKey(1, 0.5f), new CurveKey(2, 0) };
        var curve = new Curve(keys, interpolation == "smooth" ? CurveInterpolation.Smooth : CurveInterpolation.Linear);

        Assert.Equal(expected, curve.Evaluate(time), 5);
    }
}
