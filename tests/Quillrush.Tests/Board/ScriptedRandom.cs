namespace Quillrush.Tests.Board;

/// <summary>A random source that plays back given draws, then answers 0 (so loops that keep drawing end predictably).</summary>
internal sealed class ScriptedRandom(params double[] draws) : Random
{
    private readonly Queue<double> _draws = new(draws);

    public override double NextDouble() => _draws.Count > 0 ? _draws.Dequeue() : 0;

    public override int Next(int maxValue) => 0;
}
