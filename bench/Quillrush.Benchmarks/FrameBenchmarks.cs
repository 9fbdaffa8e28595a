using BenchmarkDotNet.Attributes;
using Quillrush.Data;
using Quillrush.Engine.Core;
using Quillrush.Engine.Hosting;
using Quillrush.Engine.Rendering;
using Quillrush.Engine.Storage;
using Quillrush.Server;
using Quillrush.Services.Firebase;
using Quillrush.State;

namespace Quillrush.Benchmarks;

/// <summary>
/// One frame of the whole game in the headless host on the first screen after start-up (hero selection for a
/// new player, signed in to a backend of its own on loopback): the same frame loop, scene, routines and tweens
/// the window runs, alone and with the scene recorded for drawing.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private readonly SceneRecorder _recorder = new();
    private readonly DrawList _drawn = new();
    private ShippedConfiguration _shipped = null!;
    private BackendHost _backend = null!;
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _shipped = new ShippedConfiguration();
        _backend = BackendHost.StartAsync(new BackendOptions
        {
            DataDirectory = _shipped.TempPath("backend"),
            Port = 0,
            StorageFolder = _shipped.TempPath("package"),
        }).GetAwaiter().GetResult();
        var data = _shipped.TempPath("game");
        DataFolder.Use(data);
        MainGame.CreateRemoteServices = () => new FirebaseApp(FirebaseSettings.ForBackend(_backend.BaseAddress), Path.Combine(data, "records"));
        _host = new HeadlessHost(preferences: new Preferences(Path.Combine(data, "preferences.json")));
        var main = GameScene.Build(_host.Scene);

        // Sign-in and the record fetches answer on other threads; the frames pump their replies.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (main.stateManager.CurrentState() is not CharacterSelect && DateTime.UtcNow < deadline)
        {
            _host.RunFrame();
            Thread.Sleep(1);
        }

        if (main.stateManager.CurrentState() is not CharacterSelect)
        {
            throw new InvalidOperationException($"the game did not reach hero selection (at {main.stateManager.CurrentState()?.GetType().Name})");
        }

        _host.RunFor(2f);
        Logger.ConsoleLevel = LogLevel.Error;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        CommonData.app?.Dispose();
        // Off this thread: its main-thread queue is no longer pumped, and the backend's shutdown would wait on it.
        Task.Run(() => _backend.DisposeAsync().AsTask()).Wait(TimeSpan.FromSeconds(10));
        _shipped.Dispose();
    }

    [Benchmark(Description = "Game frame on hero selection (headless)")]
    public void Frame() => _host.RunFrame();

    [Benchmark(Description = "Game frame on hero selection with drawing recorded (headless)")]
    public int FrameAndDraw()
    {
        _host.RunFrame();
        _recorder.Record(_host.Scene, _drawn);
        return _drawn.Count;
    }
}
