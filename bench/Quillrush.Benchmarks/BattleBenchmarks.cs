using BenchmarkDotNet.Attributes;
using Quillrush.Art;
using Quillrush.Board;
using Quillrush.Engine.Core;
using Quillrush.Engine.Hosting;
using Quillrush.Engine.Rendering;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Storage;
using Quillrush.Model;
using Quillrush.Protocol;
using Quillrush.UI.Menus;
using Quillrush.UI.Screens;

namespace Quillrush.Benchmarks;

/// <summary>Generating a board from the shipped word lists, as every battle start and shuffle does.</summary>
[MemoryDiagnoser]
public class BoardGenerationBenchmarks
{
    private ShippedConfiguration _shipped = null!;
    private BoardGenerator _generator = null!;
    private readonly string[,] _chars = new string[WordBoard.Columns, WordBoard.Rows];
    private readonly List<string> _words = [];

    [GlobalSetup]
    public void GlobalSetup()
    {
        _shipped = new ShippedConfiguration();
        var repo = new WordRepo(new Random(1));
        repo.Setup(_shipped.NewManager());
        _generator = new BoardGenerator(repo.GetRandomWord, new Random(2));
    }

    [GlobalCleanup]
    public void GlobalCleanup() => _shipped.Dispose();

    /// <summary>A battle's later boards avoid every word hidden so far, so the list is kept at a typical size.</summary>
    [Benchmark(Description = "Generate a 6 x 7 board")]
    public string Generate()
    {
        if (_words.Count > 60)
        {
            _words.Clear();
        }

        _generator.Generate(_chars, _words);
        return _chars[0, 0];
    }
}

/// <summary>One frame of a story battle screen in the headless host, during the local player's turn.</summary>
[MemoryDiagnoser]
public class BattleFrameBenchmarks
{
    private ShippedConfiguration _shipped = null!;
    private HeadlessHost _host = null!;
    private Game _game = null!;
    private readonly SceneRecorder _recorder = new();
    private readonly DrawList _drawn = new();

    [GlobalSetup]
    public void GlobalSetup()
    {
        _shipped = new ShippedConfiguration();
        _host = new HeadlessHost(preferences: new Preferences(_shipped.TempPath("preferences.json")));
        CommonData.wordRepo.Setup(_shipped.NewManager());
        var content = GameContent.Load().Install();
        var services = new SceneObject("Services", _host.Scene);
        CommonData.sprites = services.AddComponent(new SpriteList
        {
            sprites = GeneratedSprites.All.Values.Select(s => new SpriteEntry { name = s.Name, sprite = s }).ToArray(),
        });
        var info = new GameInfo
        {
            User = new User { UserId = "hero", DisplayName = "Hero", Health = 100, MaxHealth = 100, Attack = 10 },
            Opponent = new User { UserId = "enemy", DisplayName = "Smudge", Health = 100, MaxHealth = 100 },
            IsBattleGame = true,
            IsAiOpponent = true,
            NumberOfRounds = 2,
            RoundLengthInSeconds = 1_000_000,
            IntermissionInSeconds = 3,
        };
        CommonData.currentGameInfo = info;
        _game = BattleScreen.BuildBattle(ScreenRoot()).GetComponent<Game>()!;
        _game.Random = new ScriptedStart();
        _game.EquippedCards = [.. content.Items.All.Take(4).Select(i => (Card?)new Card { itemIdentifier = i.powerup.powerup.id })];
        _game.Init(info);
        _host.RunFor(5);
        Logger.ConsoleLevel = LogLevel.Error;
    }

    [GlobalCleanup]
    public void GlobalCleanup()
    {
        SceneObject.Destroy(_game.SceneObject);
        _shipped.Dispose();
    }

    [Benchmark(Description = "Battle frame (headless, local turn)")]
    public int Frame()
    {
        _host.RunFrame();
        return _game.GameState.GameSateRx.Value;
    }

    /// <summary>The same frame and the walk of every widget that the window would draw (no device: what reaches it is recorded).</summary>
    [Benchmark(Description = "Battle frame with drawing recorded (headless, local turn)")]
    public int FrameAndDraw()
    {
        _host.RunFrame();
        _recorder.Record(_host.Scene, _drawn);
        return _drawn.Count;
    }

    /// <summary>The local player takes the first turn.</summary>
    private SceneObject ScreenRoot()
    {
        var root = new SceneObject("Screens", _host.Scene);
        root.Rect.Stretch();
        return root;
    }

    private sealed class ScriptedStart : Random
    {
        public override double NextDouble() => 0.9;
    }
}
