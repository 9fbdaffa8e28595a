namespace Quillrush.AI;

/// <summary>A tree asset that cannot be built, naming the file and where in it the fault is.</summary>
public sealed class TreeAssetException(string source, string location, string problem)
    : Exception($"{source}: {location}: {problem}")
{
    public string Asset { get; } = source;

    public string Location { get; } = location;

    public string Problem { get; } = problem;
}
