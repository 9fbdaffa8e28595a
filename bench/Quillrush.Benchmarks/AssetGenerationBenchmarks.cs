using BenchmarkDotNet.Attributes;
using Quillrush.Art;
using Quillrush.Art.Figures;

namespace Quillrush.Benchmarks;

/// <summary>Start-up cost of the assets made in code: every sprite, every sound, and the parts of each.</summary>
[MemoryDiagnoser]
public class AssetGenerationBenchmarks
{
    [Benchmark]
    public int AllSprites() => GeneratedSprites.Build().Count;

    [Benchmark]
    public int OneLetterFamily() => LetterTiles.Family(LetterTiles.Marble).Count();

    [Benchmark]
    public int AllIcons() => Icons.All().Count();

    [Benchmark]
    public int OneFigure() => FigureGenerator.Generate(FigureGenerator.ExampleCast[0]).All.Count();

    [Benchmark]
    public int AllSounds() => SoundCatalog.Build().Count;
}
