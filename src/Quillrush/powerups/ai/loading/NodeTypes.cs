/*
 * Maps the type string of an asset node to a shape and a factory. Standard fills a new table
 * through chained Add calls, and TreeAssetLoader looks a type up with TryGet, checks the node's
 * child fields against the shape, then runs the factory on the node's arguments. Compare nodes go
 * through CompareFactory, which picks the generic argument from the runtime type of the bound
 * variable.
 */
namespace Quillrush.AI;

/// <summary>Whether a node type takes no child, one ("child") or several ("children").</summary>
public enum NodeShape
{
    Leaf,
    Decorator,
    Composite,
}

/// <summary>The node types a tree asset may name, each with its shape and how to build it from its parameters.</summary>
public sealed class NodeTypes
{
    private readonly Dictionary<string, (NodeShape Shape, Func<NodeArguments, TreeNode> Create)> _byName = new(StringComparer.Ordinal);

    /// <summary>The composites, decorators and the condition every tree may use.</summary>
    public static NodeTypes Standard() => new NodeTypes()
        .Add("Sequence", NodeShape.Composite, a => new Sequence(a.Children))
        .Add("Selector", NodeShape.Composite, a => new Selector(a.Children))
        .Add("Parallel", NodeShape.Composite, a => new Parallel(a.Children))
        .Add("UtilitySelector", NodeShape.Composite, a => new UtilitySelector(a.Children))
        .Add("Inverter", NodeShape.Decorator, a => new Inverter(a.Child))
        .Add("AlwaysSucceed", NodeShape.Decorator, a => new AlwaysSucceed(a.Child))
        .Add("Repeater", NodeShape.Decorator, a => new Repeater(a.Child, a.Int("count", 0), a.Bool("endOnFailure", false)))
        .Add("UntilFailure", NodeShape.Decorator, a => new UntilFailure(a.Child))
        .Add("Compare", NodeShape.Leaf, CompareFactory.Create);

    /// <summary>
    /// A name that is already registered makes Dictionary.Add throw ArgumentException, so a
    /// standard type cannot be replaced this way. Names differ by case.
    /// </summary>
    public NodeTypes Add(string type, NodeShape shape, Func<NodeArguments, TreeNode> create)
    {
        _byName.Add(type, (shape, create));
        return this;
    }

    public IEnumerable<string> Names => _byName.Keys;

    internal bool TryGet(string type, out NodeShape shape, out Func<NodeArguments, TreeNode> create)
    {
        // On a miss the entry is the default tuple, giving Leaf and a null factory, so callers
        // must test the result before using either.
        var found = _byName.TryGetValue(type, out var entry);
        (shape, create) = entry;
        return found;
    }
}

/// <summary>Builds a <see cref="Compare{T}"/> for the type of the variable it names.</summary>
internal static class CompareFactory
{
    private static readonly Dictionary<string, Comparison> Operators = new(StringComparer.Ordinal)
    {
        ["=="] = Comparison.Equal,
        ["!="] = Comparison.NotEqual,
        ["<"] = Comparison.Less,
        ["<="] = Comparison.LessOrEqual,
        [">"] = Comparison.Greater,
        [">="] = Comparison.GreaterOrEqual,
    };

    public static TreeNode Create(NodeArguments args)
    {
        var variable = args.NamedVariable("variable");
        var text = args.String("op");
        if (!Operators.TryGetValue(text, out var comparison))
        {
            throw args.Error($"parameter \"op\" must be one of {string.Join(", ", Operators.Keys)}, not \"{text}\"");
        }

        // The variable's declared type decides how "value" is read: with a float variable, "op"
        // "<" and "value" 0.3 give a Compare<float>. Reading "value" in the arm also marks it as
        // read, without which the loader would reject it as unknown.
        return variable switch
        {
            SharedVariable<int> i => new Compare<int>(i, comparison, args.Constant<int>("value")),
            SharedVariable<float> f => new Compare<float>(f, comparison, args.Constant<float>("value")),
            SharedVariable<bool> b => new Compare<bool>(b, EqualityOnly(args, comparison), args.Constant<bool>("value")),
            SharedVariable<string> s => new Compare<string>(s, EqualityOnly(args, comparison), args.Constant<string>("value")),
            _ => throw args.Error($"variable \"{variable.Name}\" cannot be compared: it is not an int, float, bool or string"),
        };
    }

    /// <summary>
    /// Runs before "value" is read, because arguments evaluate left to right, so "&lt;" on a bool
    /// is reported ahead of a bad constant.
    /// </summary>
    private static Comparison EqualityOnly(NodeArguments args, Comparison comparison) =>
        comparison is Comparison.Equal or Comparison.NotEqual
            ? comparison
            : throw args.Error("a bool or string variable can only be compared with == or !=");
}
