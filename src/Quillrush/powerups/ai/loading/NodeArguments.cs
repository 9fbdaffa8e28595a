using System.Text.Json;

namespace Quillrush.AI;

/// <summary>
/// What a node type's factory reads its settings from: the node's "params", its built children and the
/// tree's variables, curves and context. Every read is checked, and a fault names the node.
/// </summary>
public sealed class NodeArguments
{
    private readonly TreeBuild _build;
    private readonly Dictionary<string, JsonElement> _parameters = new(StringComparer.Ordinal);
    private readonly HashSet<string> _read = new(StringComparer.Ordinal);

    internal NodeArguments(TreeBuild build, string location, JsonElement? parameters, IReadOnlyList<TreeNode> children)
    {
        _build = build;
        Location = location;
        Children = children;
        if (parameters is { } element)
        {
            foreach (var property in element.EnumerateObject())
            {
                _parameters[property.Name] = property.Value;
            }
        }
    }

    public string Location { get; }

    public IReadOnlyList<TreeNode> Children { get; }

    public TreeNode Child => Children[0];

    public TreeContext Context => _build.Context;

    public float Float(string name, float? fallback = null) => TryConstant<float>(name, out var value) ? value : fallback ?? throw Missing(name);

    public int Int(string name, int? fallback = null) => TryConstant<int>(name, out var value) ? value : fallback ?? throw Missing(name);

    public bool Bool(string name, bool? fallback = null) => TryConstant<bool>(name, out var value) ? value : fallback ?? throw Missing(name);

    public string String(string name, string? fallback = null) => TryConstant<string>(name, out var value) ? value : fallback ?? throw Missing(name);

    public TEnum Enum<TEnum>(string name)
        where TEnum : struct, Enum
    {
        var text = String(name);
        return System.Enum.TryParse<TEnum>(text, ignoreCase: false, out var value) && System.Enum.IsDefined(value)
            ? value
            : throw Error($"parameter \"{name}\" must be one of {string.Join(", ", System.Enum.GetNames<TEnum>())}, not \"{text}\"");
    }

    /// <summary>A required constant of a variable type (a number for float, true/false for bool ...).</summary>
    public T Constant<T>(string name) => TryConstant<T>(name, out var value) ? value : throw Missing(name);

    /// <summary>
    /// A shared variable of type <typeparamref name="T"/>: either a binding {"var": "Name"} to one the
    /// tree declares, or a constant that becomes a variable of this node alone.
    /// </summary>
    public SharedVariable<T> Variable<T>(string name) =>
        TryVariable<T>(name, out var variable) ? variable : throw Missing(name);

    /// <summary>As <see cref="Variable{T}(string)"/>, with a constant used when the parameter is absent.</summary>
    public SharedVariable<T> Variable<T>(string name, T fallback) =>
        TryVariable<T>(name, out var variable) ? variable : new SharedVariable<T>(name, fallback);

    /// <summary>A binding {"var": "Name"} to a declared variable of any type.</summary>
    public SharedVariable NamedVariable(string name)
    {
        if (!TryTake(name, out var element))
        {
            throw Missing(name);
        }

        return element.ValueKind == JsonValueKind.Object
            ? Bound(name, element)
            : throw Error($"parameter \"{name}\" must name a variable: {{\"var\": \"Name\"}}");
    }

    /// <summary>A curve: the name of one of the asset's "curves", or a curve written in place.</summary>
    public Curve Curve(string name)
    {
        if (!TryTake(name, out var element))
        {
            throw Missing(name);
        }

        if (element.ValueKind == JsonValueKind.String)
        {
            var curveName = element.GetString()!;
            return _build.Curves.GetValueOrDefault(curveName) ?? throw Error($"parameter \"{name}\" names an unknown curve \"{curveName}\"");
        }

        return CurveReader.Read(element, message => Error($"parameter \"{name}\": {message}"));
    }

    /// <summary>Another node of the tree, by its "name"; resolved once every node is built.</summary>
    public NodeLink<T> Link<T>(string name)
        where T : TreeNode
    {
        var target = String(name);
        var link = new NodeLink<T>();
        _build.AddLink(Location, target, typeof(T), node => link.Target = (T)node);
        return link;
    }

    /// <summary>A service of the game that the tree was loaded for.</summary>
    public T Service<T>()
        where T : class =>
        Context.Find<T>() ?? throw Error($"this node needs a {typeof(T).Name}, and the tree was not loaded with one");

    public TreeAssetException Error(string problem) => _build.Error(Location, problem);

    internal IEnumerable<string> Unread => _parameters.Keys.Where(name => !_read.Contains(name));

    private bool TryConstant<T>(string name, out T value)
    {
        var type = TypeOf<T>();
        if (!TryTake(name, out var element))
        {
            value = default!;
            return false;
        }

        value = Read(name, type, element);
        return true;
    }

    private bool TryVariable<T>(string name, out SharedVariable<T> variable)
    {
        var type = TypeOf<T>();
        if (!TryTake(name, out var element))
        {
            variable = null!;
            return false;
        }

        if (element.ValueKind != JsonValueKind.Object)
        {
            variable = new SharedVariable<T>(name, Read(name, type, element));
            return true;
        }

        var bound = Bound(name, element);
        variable = bound as SharedVariable<T>
            ?? throw Error($"parameter \"{name}\" needs a {type.Name} variable, but \"{bound.Name}\" is {_build.VariableTypes.NameOf(bound.ValueType)}");
        return true;
    }

    private VariableType<T> TypeOf<T>() =>
        _build.VariableTypes.Find<T>() ?? throw new InvalidOperationException($"no variable type holds a {typeof(T).Name}");

    private TreeAssetException Missing(string name) => Error($"parameter \"{name}\" is missing");

    private bool TryTake(string name, out JsonElement element)
    {
        _read.Add(name);
        return _parameters.TryGetValue(name, out element) && element.ValueKind != JsonValueKind.Null;
    }

    private SharedVariable Bound(string name, JsonElement element)
    {
        if (!element.TryGetProperty("var", out var nameElement) || nameElement.ValueKind != JsonValueKind.String
            || element.EnumerateObject().Count() != 1)
        {
            throw Error($"parameter \"{name}\" must be a constant or {{\"var\": \"Name\"}}");
        }

        var variableName = nameElement.GetString()!;
        return _build.Variables.TryGet(variableName, out var variable)
            ? variable
            : throw Error($"parameter \"{name}\" names an unknown variable \"{variableName}\"");
    }

    private T Read<T>(string name, VariableType<T> type, JsonElement element)
    {
        try
        {
            return type.Read(element);
        }
        catch (FormatException e)
        {
            throw Error($"parameter \"{name}\" {e.Message}");
        }
    }
}
