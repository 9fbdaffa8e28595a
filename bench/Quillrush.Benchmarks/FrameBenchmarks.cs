using BenchmarkDotNet.Attributes;
using Quillrush.Data;
using Quillrush.Engine.Hosting;
using Quillrush.Engine.Storage;
using Quillrush.Services.Firebase;
using Quillrush.State;


namespace Quillrush.Benchmarks;

/// <summary>
/// One frame of the whole game in the headless host, on the first screen after start-up
/// (the same frame loop, scene, routines and tweens the window runs, without drawing).
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost _host = null!;
    private string _folder = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("quillrush-frame-bench-").FullName;
        DataFolder.Use(_folder);
        MainGame.CreateRemoteServices = () =>
            new FirebaseApp(FirebaseSettings.ForBackend(new Uri("http://127.0.0.1:9/")), Path.Combine(_folder, "records"));
        _host = new HeadlessHost(preferences: new Preferences(Path.Combine(_folder, "preferences.json")));
        var main = GameScene.Build(_host.Scene);
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (main.stateManager.CurrentState() is not CharacterSelect && DateTime.UtcNow < deadline)
        {
            _host.RunFrame();
            Thread.Sleep(1);
        }

        if (main.stateManager.CurrentState() is not CharacterSelect)
        {
            throw new InvalidOperationException("the game did not reach its first screen");
        }

        _host.RunFor(2f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        CommonData.app?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void Frame() => _host.RunFrame();
}
