/*
 * Turns JSON text into a BehaviorTree. Load reads the file and passes the text to Parse, which
 * opens the document and gives Build a fresh TreeBuild to collect variables, curves, node names
 * and links. Build reads the top-level fields, lets BuildNode and BuildChildren recurse through
 * the nodes, resolves the links, then wakes the nodes. The order matters: factories look up
 * variables and curves while they run, and a link may point to a node built later.
 */
using System.Text.Json;

namespace Quillrush.AI;

/// <summary>
/// Builds behaviour trees from their JSON assets:
/// {"tickSeconds": 0.1, "variables": {"Name": {"type": "float", "value": 0}}, "curves": {"Name": {...}}, "root": NODE}
/// with NODE = {"type": "...", "name": "...", "params": {...}, "child": NODE | "children": [NODE, ...]}.
/// Any fault raises <see cref="TreeAssetException"/> naming the file and the place in it.
/// </summary>
public sealed class TreeAssetLoader(NodeTypes nodeTypes, VariableTypes variableTypes)
{
    private const float DefaultTickSeconds = 0.1f;

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static readonly HashSet<string> NodeFields = ["type", "name", "params", "child", "children"];

    public BehaviorTree Load(string path, TreeContext context)
    {
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new TreeAssetException(path, "file", $"cannot be read: {e.Message}");
        }

        return Parse(json, path, context);
    }

    public BehaviorTree Parse(string json, string source, TreeContext context)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, DocumentOptions);
        }
        catch (JsonException e)
        {
            throw new TreeAssetException(source, $"line {e.LineNumber + 1}", $"not valid JSON: {e.Message}");
        }

        // The elements are views into the document and stop working once it is disposed, so the
        // whole build runs inside this block. A factory must not keep a JsonElement for later use.
        using (document)
        {
            return Build(document.RootElement, new TreeBuild(source, context, variableTypes));
        }
    }

    private BehaviorTree Build(JsonElement asset, TreeBuild build)
    {
        if (asset.ValueKind != JsonValueKind.Object)
        {
            throw build.Error("asset", "must be a JSON object");
        }

        var tickSeconds = DefaultTickSeconds;
        // Held back until the loop ends, since fields come in asset order and "root" may stand
        // before the "variables" and "curves" its nodes refer to. If "root" is repeated, the last
        // one counts.
        JsonElement? root = null;
        foreach (var property in asset.EnumerateObject())
        {
            switch (property.Name)
            {
                case "tickSeconds":
                    tickSeconds = property.Value.ValueKind == JsonValueKind.Number && property.Value.GetSingle() > 0
                        ? property.Value.GetSingle()
                        : throw build.Error("tickSeconds", "must be a number above 0");
                    break;
                case "variables":
                    ReadVariables(property.Value, build);
                    break;
                case "curves":
                    ReadCurves(property.Value, build);
                    break;
                case "root":
                    root = property.Value;
                    break;
                default:
                    throw build.Error(property.Name, "unknown field (known: tickSeconds, variables, curves, root)");
            }
        }

        // Just an absent "root" is reported as missing; "root": null is a present element and
        // fails in BuildNode as not being an object.
        var rootNode = BuildNode(root ?? throw build.Error("root", "is missing"), "root", build);
        // Must come before Awake: reading the Target of an unresolved NodeLink throws, so an
        // OnAwake that follows a link needs it filled in.
        build.ResolveLinks();
        Awake(rootNode);
        return new BehaviorTree(rootNode, build.Variables, tickSeconds);
    }

    private void ReadVariables(JsonElement variables, TreeBuild build)
    {
        foreach (var property in Members(variables, "variables", build))
        {
            var location = $"variables/{property.Name}";
            var declaration = property.Value;
            if (declaration.ValueKind != JsonValueKind.Object || !declaration.TryGetProperty("type", out var typeElement)
                || typeElement.ValueKind != JsonValueKind.String)
            {
                throw build.Error(location, "must be {\"type\": \"...\", \"value\": ...}");
            }

            var type = variableTypes.Find(typeElement.GetString()!)
                ?? throw build.Error(location, $"unknown type \"{typeElement.GetString()}\" (known: {string.Join(", ", variableTypes.Names)})");
            // Stays null when "value" is absent, and the type's empty value is used, such as 0 for
            // a float. An explicit "value": null is passed to the type's reader instead, which for
            // a float refuses it.
            JsonElement? initial = null;
            foreach (var field in declaration.EnumerateObject())
            {
                if (field.Name == "value")
                {
                    initial = field.Value;
                }
                else if (field.Name != "type")
                {
                    throw build.Error(location, $"unknown field \"{field.Name}\" (known: type, value)");
                }
            }

            try
            {
                build.Variables.Add(type.Create(property.Name, initial));
            }
            catch (FormatException e)
            {
                // The reader's message completes the sentence, as in "value must be a number".
                throw build.Error(location, $"value {e.Message}");
            }
        }
    }

    private static void ReadCurves(JsonElement curves, TreeBuild build)
    {
        foreach (var property in Members(curves, "curves", build))
        {
            var location = $"curves/{property.Name}";
            // A curve name that appears twice keeps the later curve, because the indexer
            // overwrites.
            build.Curves[property.Name] = CurveReader.Read(property.Value, message => build.Error(location, message));
        }
    }

    private static JsonElement.ObjectEnumerator Members(JsonElement element, string location, TreeBuild build) =>
        element.ValueKind == JsonValueKind.Object ? element.EnumerateObject() : throw build.Error(location, "must be an object");

    private TreeNode BuildNode(JsonElement element, string path, TreeBuild build)
    {
        if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty("type", out var typeElement)
            || typeElement.ValueKind != JsonValueKind.String)
        {
            throw build.Error(path, "a node must be an object with a \"type\"");
        }

        var type = typeElement.GetString()!;
        // The path grows with the recursion while the type is added for messages, for example
        // "root/children/1 (Compare)".
        var location = $"{path} ({type})";
        if (!nodeTypes.TryGet(type, out var shape, out var create))
        {
            throw build.Error(location, $"unknown task type \"{type}\" (known: {string.Join(", ", nodeTypes.Names)})");
        }

        // Checked before the children, so a misspelt "childs" is reported as an unknown field and
        // not as a missing child.
        foreach (var field in element.EnumerateObject())
        {
            if (!NodeFields.Contains(field.Name))
            {
                throw build.Error(location, $"unknown field \"{field.Name}\" (known: {string.Join(", ", NodeFields)})");
            }
        }

        // Children are built first because the factory receives them finished through
        // NodeArguments.
        var children = BuildChildren(element, shape, path, location, build);
        JsonElement? parameters = element.TryGetProperty("params", out var p) ? p : null;
        if (parameters is { ValueKind: not JsonValueKind.Object })
        {
            throw build.Error(location, "\"params\" must be an object");
        }

        var args = new NodeArguments(build, location, parameters, children);
        var node = create(args);
        // Evaluated after the factory, which marks a parameter as read by asking for it, even if
        // it is absent. A factory that reads a parameter on one branch alone therefore makes it an
        // unknown parameter on the others.
        var unread = args.Unread.ToList();
        if (unread.Count > 0)
        {
            throw build.Error(location, $"unknown parameter \"{unread[0]}\"");
        }

        // Set before naming, since a later duplicate name quotes this path in its error. The
        // factory itself runs before the node has a path.
        node.Path = path;
        if (element.TryGetProperty("name", out var name))
        {
            build.Name(node, location, name.ValueKind == JsonValueKind.String ? name.GetString()! : throw build.Error(location, "\"name\" must be a string"));
        }

        return node;
    }

    private List<TreeNode> BuildChildren(JsonElement element, NodeShape shape, string path, string location, TreeBuild build)
    {
        var hasChild = element.TryGetProperty("child", out var child);
        var hasChildren = element.TryGetProperty("children", out var children);
        switch (shape)
        {
            case NodeShape.Decorator when hasChild && !hasChildren:
                return [BuildNode(child, $"{path}/child", build)];
            case NodeShape.Composite when hasChildren && !hasChild:
                if (children.ValueKind != JsonValueKind.Array || children.GetArrayLength() == 0)
                {
                    throw build.Error(location, "\"children\" must be a list of at least one node");
                }

                // The spread runs the lazy Select here, building the nodes in list order with
                // indexes from 0.
                return [.. children.EnumerateArray().Select((c, i) => BuildNode(c, $"{path}/children/{i}", build))];
            case NodeShape.Leaf when !hasChild && !hasChildren:
                return [];
            // Reached when the child fields do not fit the shape, including a decorator or
            // composite that has both "child" and "children".
            default:
                throw build.Error(location, shape switch
                {
                    NodeShape.Decorator => "a decorator needs exactly one \"child\"",
                    NodeShape.Composite => "a composite needs \"children\"",
                    _ => "a task takes no \"child\" or \"children\"",
                });
        }
    }

    /// <summary>
    /// Wakes children before their parent: for a Sequence holding an Inverter over a Compare, the
    /// order is Compare, Inverter, Sequence.
    /// </summary>
    private static void Awake(TreeNode node)
    {
        foreach (var child in node.Children)
        {
            Awake(child);
        }

        node.OnAwake();
    }
}
