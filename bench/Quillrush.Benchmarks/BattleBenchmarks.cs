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
    /// <summary>
    /// Passed to every Generate call and kept between them, so the cost of a call depends on how
    /// many words it holds.
    /// </summary>
    private readonly List<string> _words = [];

    [GlobalSetup]
    public void GlobalSetup()
    {
        _shipped = new ShippedConfiguration();
        // Fixed seeds here and for the generator make each run draw from the same random
        // sequences.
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
        // Starts over once more than 60 words are held, so neither the list nor the work of
        // avoiding its words grows with the number of invocations.
        if (_words.Count > 60)
        {
            _words.Clear();
        }

        _generator.Generate(_chars, _words);
        return _chars[0, 0];
    }
}

/// <summary>
/// One frame of a story battle screen in the headless host, in the local player's turn or the computer's (its tree
/// ticking), alone, with the pointer moving over the board (hit-testing every move), or with the drawing recorded.
/// </summary>
[MemoryDiagnoser]
public class BattleFrameBenchmarks
{
    private int _pointerStep;

    private ShippedConfiguration _shipped = null!;
    private HeadlessHost _host = null!;
    private Game _game = null!;
    private readonly SceneRecorder _recorder = new();
    private readonly DrawList _drawn = new();

    /// <summary>Whose turn the measured frames fall in.</summary>
    [Params(BattleTurn.Local, BattleTurn.Computer)]
    public BattleTurn Turn { get; set; } = BattleTurn.Local;

    public HeadlessHost Host => _host;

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

        // The card panel builds its slots from the screens' templates.
        CommonData.templates = services.AddComponent(new TemplateList { menuScreens = GameScreens.All() });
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
        _game.Random = new ScriptedStart(Turn);
        _game.EquippedCards = [.. content.Items.All.Take(4).Select(i => (Card?)new Card { itemIdentifier = i.powerup.powerup.id })];
        _game.Init(info);
        _host.RunFor(5);
        Logger.ConsoleLevel = LogLevel.Error;
    }

    [GlobalCleanup]
    public void GlobalCleanup()
    {
        // The game's object is destroyed while the shipped configuration still exists; its
        // disposal comes last.
        SceneObject.Destroy(_game.SceneObject);
        _shipped.Dispose();
    }

    [Benchmark(Description = "Battle frame (headless)")]
    public int Frame()
    {
        _host.RunFrame();
        return _game.GameState.GameSateRx.Value;
    }

    /// <summary>A frame with the pointer moved across the board's letters, as a hovering mouse does, and the drawing recorded.</summary>
    [Benchmark(Description = "Battle frame, pointer moving, drawing recorded (headless)")]
    public int FrameWithPointerMove()
    {
        _pointerStep++;
        _host.Input.PointerMove(new System.Numerics.Vector2(90 + (_pointerStep * 37 % 360), 420 + (_pointerStep * 53 % 330)));
        return FrameAndDraw();
    }

    /// <summary>The same frame and the walk of every widget that the window would draw (no device: what reaches it is recorded).</summary>
    [Benchmark(Description = "Battle frame with drawing recorded (headless)")]
    public int FrameAndDraw()
    {
        _host.RunFrame();
        // Records into the same list on each call, so the figure includes walking the scene but
        // not creating a new list.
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

    /// <summary>Decides who takes the first turn (the turn lasts the whole measurement).</summary>
    private sealed class ScriptedStart(BattleTurn turn) : Random
    {
        public override double NextDouble() => turn == BattleTurn.Local ? 0.9 : 0.1;
    }
}

public enum BattleTurn
{
    Local,
    Computer,
}
