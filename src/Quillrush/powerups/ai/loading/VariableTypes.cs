using System.Text.Json;

namespace Quillrush.AI;

/// <summary>A type a tree asset may give a variable: its name in the asset and how to read a constant of it.</summary>
public abstract class VariableType(string name, Type valueType)
{
    public string Name { get; } = name;

    public Type ValueType { get; } = valueType;

    internal abstract SharedVariable Create(string variableName, JsonElement? initial);
}

public sealed class VariableType<T>(string name, Func<JsonElement, T>? read, Func<T> empty) : VariableType(name, typeof(T))
{
    /// <summary>Reads a constant; raises <see cref="FormatException"/> when the JSON value is not one.</summary>
    public T Read(JsonElement element) =>
        read == null ? throw new FormatException($"cannot be a constant: bind a {Name} variable") : read(element);

    internal override SharedVariable Create(string variableName, JsonElement? initial) =>
        new SharedVariable<T>(variableName, initial is { } value ? Read(value) : empty());
}

/// <summary>The variable types a loader knows; the standard five, and any the game adds.</summary>
public sealed class VariableTypes
{
    private readonly Dictionary<string, VariableType> _byName = new(StringComparer.Ordinal);

    public static VariableTypes Standard() => new VariableTypes()
        .Add("int", e => e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? i : throw new FormatException("must be a whole number"), () => 0)
        .Add("float", e => e.ValueKind == JsonValueKind.Number ? e.GetSingle() : throw new FormatException("must be a number"), () => 0f)
        .Add("bool", e => e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw new FormatException("must be true or false"), () => false)
        .Add("string", e => e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new FormatException("must be a string"), () => string.Empty)
        .Add<object?>("object", null, () => null);

    public VariableTypes Add<T>(string name, Func<JsonElement, T>? read, Func<T> empty)
    {
        _byName.Add(name, new VariableType<T>(name, read, empty));
        return this;
    }

    public IEnumerable<string> Names => _byName.Keys;

    public VariableType? Find(string name) => _byName.GetValueOrDefault(name);

    public VariableType<T>? Find<T>() => _byName.Values.OfType<VariableType<T>>().FirstOrDefault();

    /// <summary>The asset's name for a value type, for messages.</summary>
    public string NameOf(Type type) => _byName.Values.FirstOrDefault(t => t.ValueType == type)?.Name ?? type.Name;
}
