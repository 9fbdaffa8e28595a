/*
 * Gathers what one asset declares while TreeAssetLoader walks it. Links are queued by AddLink as
 * factories run and closed by ResolveLinks once the nodes are built and named, so a node may link
 * forward.
 */
namespace Quillrush.AI;

/// <summary>The state of one asset while it is being built: what nodes may refer to, and the links still open.</summary>
internal sealed class TreeBuild(string source, TreeContext context, VariableTypes variableTypes)
{
    private readonly List<(string Location, string Target, Type Type, Action<TreeNode> Resolve)> _links = [];
    private readonly Dictionary<string, TreeNode> _named = new(StringComparer.Ordinal);

    public TreeContext Context { get; } = context;

    public VariableTypes VariableTypes { get; } = variableTypes;

    public SharedVariables Variables { get; } = new(variableTypes);

    public Dictionary<string, Curve> Curves { get; } = new(StringComparer.Ordinal);

    public TreeAssetException Error(string location, string problem) => new(source, location, problem);

    public void AddLink(string location, string target, Type type, Action<TreeNode> resolve) =>
        _links.Add((location, target, type, resolve));

    public void Name(TreeNode node, string location, string name)
    {
        // TryAdd leaves the first holder in place, so the message can quote its path; the loader
        // must set Path before calling this.
        if (!_named.TryAdd(name, node))
        {
            throw Error(location, $"another node is already named \"{name}\" ({_named[name].Path})");
        }

        node.Name = name;
    }

    public void ResolveLinks()
    {
        foreach (var (location, target, type, resolve) in _links)
        {
            if (!_named.TryGetValue(target, out var node))
            {
                throw Error(location, $"no node is named \"{target}\"");
            }

            // Guards the cast inside the callback that NodeArguments.Link queues. Subclasses pass,
            // so a link typed as TreeNode accepts any node.
            if (!type.IsInstanceOfType(node))
            {
                throw Error(location, $"node \"{target}\" is a {node.GetType().Name}, not a {type.Name}");
            }

            resolve(node);
        }
    }
}
