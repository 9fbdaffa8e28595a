namespace Quillrush.AI;

/// <summary>A value of the tree shared by name between the nodes and the code that drives the tree.</summary>
public abstract class SharedVariable(string name)
{
    public string Name { get; } = name;

    public abstract Type ValueType { get; }

    public abstract object? BoxedValue { get; }
}

public sealed class SharedVariable<T>(string name, T value) : SharedVariable(name)
{
    public T Value { get; set; } = value;

    public override Type ValueType => typeof(T);

    public override object? BoxedValue => Value;
}

/// <summary>The variables an asset declares, by name.</summary>
public sealed class SharedVariables(VariableTypes types)
{
    private readonly Dictionary<string, SharedVariable> _byName = new(StringComparer.Ordinal);

    public IEnumerable<SharedVariable> All => _byName.Values;

    internal void Add(SharedVariable variable) => _byName.Add(variable.Name, variable);

    public bool TryGet(string name, out SharedVariable variable) => _byName.TryGetValue(name, out variable!);

    /// <summary>The variable of that name and type; a missing or differently typed one is a fault of the asset.</summary>
    public SharedVariable<T> Get<T>(string name)
    {
        if (!_byName.TryGetValue(name, out var variable))
        {
            throw new KeyNotFoundException($"the tree has no variable \"{name}\"");
        }

        return variable as SharedVariable<T>
            ?? throw new InvalidCastException($"variable \"{name}\" holds {types.NameOf(variable.ValueType)}, not {types.NameOf(typeof(T))}");
    }
}
