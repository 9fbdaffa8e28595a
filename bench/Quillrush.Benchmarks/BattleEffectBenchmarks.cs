using BenchmarkDotNet.Attributes;
using Quillrush.Engine.Hosting;
using Quillrush.Engine.Rendering;
using Quillrush.Engine.Scene;
using Quillrush.UI;

namespace Quillrush.Benchmarks;

/// <summary>
/// One frame of a level's battle effect alone in the headless host: its motes moved, then the scene walked for
/// drawing as the window's renderer does. What the effect adds to every battle frame, allocations included.
/// </summary>
[MemoryDiagnoser]
public class BattleEffectBenchmarks
{
    private readonly SceneRecorder _recorder = new();
    private readonly DrawList _drawn = new();
    private HeadlessHost _host = null!;

    [Params(BattleEffects.InkMotes, BattleEffects.RedMargins, BattleEffects.TurningPages, BattleEffects.FadingPage)]
    public string Effect { get; set; } = BattleEffects.InkMotes;

    [GlobalSetup]
    public void GlobalSetup()
    {
        _host = new HeadlessHost();
        var container = new SceneObject("BattleFxContainer", _host.Scene);
        container.Rect.Stretch();
        BattleEffects.Templates().Single(t => t.name == Effect).template(container);
        _host.RunFor(1);
    }

    [Benchmark(Description = "Battle effect frame: update and draw list (headless)")]
    public int FrameAndDraw()
    {
        _host.RunFrame();
        _recorder.Record(_host.Scene, _drawn);
        return _drawn.Count;
    }
}
