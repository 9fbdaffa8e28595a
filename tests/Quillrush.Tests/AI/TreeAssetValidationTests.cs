/*
 * Checks that a faulty tree asset is refused with a TreeAssetException that says which file, which
 * place and what is wrong. The rows of Faults are small JSON assets, put together from the shared
 * Variables and Leaf fragments, and one theory parses each through ScriptedTrees. A last test
 * covers a file that cannot be opened at all.
 */
using Quillrush.AI;

namespace Quillrush.Tests.AI;

public class TreeAssetValidationTests
{
    /// <summary>
    /// Ends in a comma because it is spliced in just before "root". The rows that use it are $$ raw
    /// strings, where single braces are JSON and double braces insert a fragment.
    /// </summary>
    private const string Variables = """
        "variables": { "Cooldown": { "type": "float", "value": 2 }, "Turn": { "type": "bool" } },
        """;

    /// <summary>
    /// Valid wherever "Turn" is declared. The rows that declare only "Elixir", or only a curve, use
    /// it without "Turn" and still expect the fault in that section, so variables and curves have
    /// to be checked before the root.
    /// </summary>
    private const string Leaf = """{ "type": "Compare", "params": { "variable": { "var": "Turn" }, "op": "==", "value": true } }""";

    /// <summary>
    /// A place is the path from the root with the node's type in brackets: the second child of a
    /// root Selector is "root/children/1 (Compare)". Faults outside a node give the section and
    /// name, the unknown field or the line instead.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        // asset, where, problem
        { $$"""{ "root": { "type": "Sequence", "children": [ { "type": "Wander" } ] } }""", "root/children/0 (Wander)", "unknown task type \"Wander\"" },
        {
            $$"""{ {{Variables}} "root": { "type": "Selector", "children": [ {{Leaf}}, { "type": "Compare", "params": { "variable": { "var": "Cooldwn" }, "op": "<=", "value": 0 } } ] } }""",
            "root/children/1 (Compare)", "unknown variable \"Cooldwn\""
        },
        {
            $$"""{ {{Variables}} "root": { "type": "Compare", "params": { "variable": { "var": "Turn" }, "op": "==", "value": 1 } } }""",
            "root (Compare)", "parameter \"value\" must be true or false"
        },
        {
            $$"""{ {{Variables}} "root": { "type": "Repeater", "params": { "count": "twice" }, "child": {{Leaf}} } }""",
            "root (Repeater)", "parameter \"count\" must be a whole number"
        },
        {
            $$"""{ {{Variables}} "root": { "type": "Repeater", "params": { "times": 2 }, "child": {{Leaf}} } }""",
            "root (Repeater)", "unknown parameter \"times\""
        },
        {
            $$"""{ {{Variables}} "root": { "type": "Compare", "params": { "variable": { "var": "Cooldown" }, "op": "=<", "value": 0 } } }""",
            "root (Compare)", "parameter \"op\" must be one of"
        },
        { $$"""{ "root": { "type": "Inverter", "child": { "type": "Compare" } } }""", "root/child (Compare)", "parameter \"variable\" is missing" },
        { $$"""{ {{Variables}} "root": { "type": "Inverter", "children": [ {{Leaf}} ] } }""", "root (Inverter)", "a decorator needs exactly one \"child\"" },
        { $$"""{ "root": { "type": "Sequence", "children": [] } }""", "root (Sequence)", "\"children\" must be a list of at least one node" },
        { $$"""{ "variables": { "Elixir": { "type": "double" } }, "root": {{Leaf}} }""", "variables/Elixir", "unknown type \"double\"" },
        { $$"""{ "variables": { "Elixir": { "type": "float", "value": "full" } }, "root": {{Leaf}} }""", "variables/Elixir", "value must be a number" },
        { $$"""{ "curves": { "up": { "keys": [[0, 0], [0, 1]] } }, "root": {{Leaf}} }""", "curves/up", "key times must rise" },
        { """{ "root": { "type": "Sequence", "children": [ """, "line 1", "not valid JSON" },
        { """{ "tree": {} }""", "tree", "unknown field" },
        {
            $$"""{ {{Variables}} "root": { "type": "Decrement", "params": { "value": { "var": "Turn" }, "decrement": 0.1 } } }""",
            "root (Decrement)", "parameter \"value\" needs a float variable, but \"Turn\" is bool"
        },
        { """{ "root": { "type": "Cooldown", "params": { "evaluator": "Rest" } } }""", "root (Cooldown)", "no node is named \"Rest\"" },
        {
            """{ "root": { "type": "Sequence", "name": "Rest", "children": [ { "type": "Cooldown", "params": { "evaluator": "Rest" } } ] } }""",
            "root/children/0 (Cooldown)", "node \"Rest\" is a Sequence, not a TimeEvaluator"
        },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_asset_is_rejected_naming_the_file_and_the_place(string asset, string where, string problem)
    {
        // The node types come from OpponentTree, so the types used in the rows, apart from the
        // unknown "Wander", must be registered there; otherwise a row would stop at an unknown
        // task type before reaching its own fault.
        var e = Assert.Throws<TreeAssetException>(() => new ScriptedTrees(OpponentTree.NodeTypes()).Parse(asset, "content/ai/broken.json"));

        Assert.Equal("content/ai/broken.json", e.Asset);
        Assert.Equal(where, e.Location);
        // The place must match exactly, but the problem only has to contain the row's text, which
        // lets a row leave out details such as the list of allowed operators.
        Assert.Contains(problem, e.Problem);
        Assert.StartsWith($"content/ai/broken.json: {where}: ", e.Message);
    }

    /// <summary>
    /// The loader has to turn the failed read into its own exception type, so callers meet one kind
    /// of error for bad and missing assets.
    /// </summary>
    [Fact]
    public void A_missing_file_is_reported_as_unreadable()
    {
        var loader = new TreeAssetLoader(NodeTypes.Standard(), VariableTypes.Standard());

        var e = Assert.Throws<TreeAssetException>(() => loader.Load("/nonexistent/tree.json", new TreeContext(() => 0, new Random(1))));

        Assert.Contains("cannot be read", e.Problem);
    }
}
