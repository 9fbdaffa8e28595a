using BenchmarkDotNet.Attributes;
using Quillrush.Engine.Hosting;
using Quillrush.Engine.Scene;
using Quillrush.Extras;
using Quillrush.UI.Screens;

namespace Quillrush.Benchmarks;

/// <summary>
/// What opening the shop, the prize wheel and the settings costs: painting the wheel's face (done once per run) and
/// building each screen's objects (done at every opening).
/// </summary>
[MemoryDiagnoser]
public class ExtrasScreenBenchmarks
{
    private readonly WheelContent _wheel = WheelContent.Load();
    private ScreenTemplate _shop = null!;
    private ScreenTemplate _wheelScreen = null!;
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _shop = ShopScreen.For(ShopContent.Load(), _wheel);
        _wheelScreen = WheelScreen.For(_wheel);

        // The first opening paints the faces; the benchmarks measure the openings after it.
        Open(_shop);
        Open(_wheelScreen);
    }

    [Benchmark]
    public int PaintWheelFace() => WheelScreen.FaceFor(_wheel, 440).Width;

    [Benchmark]
    public int OpenShop() => Open(_shop);

    [Benchmark]
    public int OpenWheel() => Open(_wheelScreen);

    [Benchmark]
    public int OpenSettings() => Open(SettingsScreen.Build);

    private int Open(ScreenTemplate template)
    {
        var canvas = new SceneObject("Canvas", _host.Scene);
        canvas.Rect.Stretch();
        var screen = template(canvas);
        var count = screen.Children.Count;
        SceneObject.Destroy(canvas);
        _host.RunFrame();
        return count;
    }
}
