namespace Quillrush.Tests.Support;

/// <summary>A random source that returns the values it was given, in order (integers for Next, fractions for NextDouble).</summary>
public sealed class ScriptedRandom(params double[] values) : Random
{
    private readonly Queue<double> _values = new(values);

    public override int Next(int minValue, int maxValue) => (int)Take();

    public override int Next(int maxValue) => (int)Take();

    public override double NextDouble() => Take();

    private double Take() => _values.Count > 0 ? _values.Dequeue() : throw new InvalidOperationException("the script ran out of values");
}
