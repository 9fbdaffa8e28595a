using System.Collections.Concurrent;

namespace Quillrush.Engine.Hosting;

/// <summary>
/// The services and records one running game shares through static names (the game's <c>CommonData</c>, the
/// logger's sinks): one scope per game, so several games in one process (parallel tests) never see each other's.
/// A game that begins no scope of its own uses the process's; <see cref="Begin"/> gives the calling flow (and the
/// threads and tasks it starts) a fresh one.
/// </summary>
public sealed class HostScope
{
    private static readonly AsyncLocal<HostScope?> Ambient = new();
    private static readonly HostScope ProcessScope = new();

    private readonly ConcurrentDictionary<IHostSlot, object?> _values = new();

    private HostScope()
    {
    }

    /// <summary>The scope of the calling flow: the one it began last, otherwise the process's.</summary>
    public static HostScope Current => Ambient.Value ?? ProcessScope;

    /// <summary>A fresh scope for this flow until the result is disposed; every slot starts at its initial value.</summary>
    public static IDisposable Begin()
    {
        var previous = Ambient.Value;
        Ambient.Value = new HostScope();
        return new Restore(previous);
    }

    internal object? Get(IHostSlot slot) => _values.GetOrAdd(slot, static s => s.Initial());

    internal void Set(IHostSlot slot, object? value) => _values[slot] = value;

    private sealed class Restore(HostScope? previous) : IDisposable
    {
        public void Dispose() => Ambient.Value = previous;
    }
}

internal interface IHostSlot
{
    object? Initial();
}

/// <summary>One value kept per <see cref="HostScope"/>: what a static field would hold, had each game its own.</summary>
public sealed class HostSlot<T>(Func<T> initial) : IHostSlot
{
    public HostSlot()
        : this(static () => default!)
    {
    }

    public T Value
    {
        get => (T)HostScope.Current.Get(this)!;
        set => HostScope.Current.Set(this, value);
    }

    object? IHostSlot.Initial() => initial();
}
