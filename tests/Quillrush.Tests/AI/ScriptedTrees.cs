using Quillrush.AI;

namespace Quillrush.Tests.AI;

/// <summary>
/// Trees for runtime tests, with two test leaves: "Script" replays a string of results ("S" success,
/// "F" failure, "R" running; the last repeats) and logs "name+" on start and "name-" on end; "Scored"
/// does the same and reports the utility held by its "utility" variable.
/// </summary>
internal sealed class ScriptedTrees(NodeTypes? baseTypes = null, VariableTypes? variableTypes = null)
{
    public List<string> Log { get; } = [];

    public float Now { get; set; }

    public TreeContext Context => field ??= new TreeContext(() => Now, new Random(1));

    public BehaviorTree Parse(string json, string source = "test.json") => Loader().Parse(json, source, Context);

    /// <summary>A tree whose variables are declared floats "u0".."u3" and whose root is <paramref name="root"/>.</summary>
    public BehaviorTree WithRoot(string root) => Parse($$"""
        {
          "variables": {
            "u0": { "type": "float" }, "u1": { "type": "float" }, "u2": { "type": "float" }, "u3": { "type": "float" },
            "flag": { "type": "bool" }, "count": { "type": "int" }, "label": { "type": "string" }
          },
          "root": {{root}}
        }
        """);

    /// <summary>Ticks the tree <paramref name="ticks"/> times and returns the results as a string of S/F/R.</summary>
    public static string Run(BehaviorTree tree, int ticks) =>
        string.Concat(Enumerable.Range(0, ticks).Select(_ => Letter(tree.Tick())));

    private static char Letter(NodeStatus status) => status switch
    {
        NodeStatus.Success => 'S',
        NodeStatus.Failure => 'F',
        _ => 'R',
    };

    private TreeAssetLoader Loader() => new(
        (baseTypes ?? NodeTypes.Standard())
            .Add("Script", NodeShape.Leaf, a => new Script(a.String("id"), a.String("results"), null, Log))
            .Add("Scored", NodeShape.Leaf, a => new Script(a.String("id"), a.String("results"), a.Variable<float>("utility"), Log)),
        variableTypes ?? VariableTypes.Standard());

    private sealed class Script(string id, string results, SharedVariable<float>? utility, List<string> log) : TreeNode
    {
        private int _tick;

        public override float GetUtility() => utility?.Value ?? 0f;

        protected override void OnStart()
        {
            _tick = 0;
            log.Add(id + "+");
        }

        protected override NodeStatus OnUpdate()
        {
            var letter = results[Math.Min(_tick++, results.Length - 1)];
            return letter switch
            {
                'S' => NodeStatus.Success,
                'F' => NodeStatus.Failure,
                _ => NodeStatus.Running,
            };
        }

        protected override void OnEnd() => log.Add(id + "-");
    }
}
