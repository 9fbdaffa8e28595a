/*
 * Measures two costs of the computer opponent: a tick of its behavior tree and a single word
 * attempt. Setup loads the dictionary, fills a 6 by 7 board with letters from a seeded generator,
 * then loads the tree around a stub opponent and sets the variables that put it in mid-battle.
 * Both benchmarks read that one board through LetterAt and draw from the same generator.
 */
using BenchmarkDotNet.Attributes;
using Quillrush.AI;
using Quillrush.Board;
using Quillrush.Engine.Core;
using Quillrush.Model;
using Quillrush.Utilities;

namespace Quillrush.Benchmarks;

/// <summary>The computer opponent's costs: one tick of the shipped tree mid-battle, and one word attempt on a random board.</summary>
[MemoryDiagnoser]
public class OpponentBenchmarks
{
    private readonly Random _random = new(11);
    private readonly string[,] _letters = new string[6, 7];
    private readonly WordRepo _words = new(new Random(11));
    private BehaviorTree _tree = null!;
    /// <summary>
    /// The tree's clock. The context reads this field through a closure, so raising it moves the
    /// tree's time without any real waiting.
    /// </summary>
    private float _now;

    [GlobalSetup]
    public void Setup()
    {
        // Disposing deletes the temporary folder, so the word repository has to finish its loading
        // inside this block.
        using (var configuration = new ShippedConfiguration())
        {
            _words.Setup(configuration.NewManager());
        }

        // Comes after the configuration is built, because that constructor sets the level to
        // Warning.
        Logger.ConsoleLevel = LogLevel.Error;
        for (var x = 0; x < 6; x++)
        {
            for (var y = 0; y < 7; y++)
            {
                _letters[x, y] = ((char)('A' + _random.Next(26))).ToString();
            }
        }

        var opponent = new BenchOpponent(new WordSearch(_words.IsValidWord, _random), LetterAt);
        var context = new TreeContext(() => _now, _random).With<IOpponentPlayer>(opponent);
        _tree = OpponentTree.Loader().Load(FileSystemHelper.Package.PathOf(OpponentAi.TreeAssetPath), context);
        _tree.Variables.Get<int>("GameState").Value = GameConstants.GAME_STATE_PLAYING;
        _tree.Variables.Get<bool>("IsOpponentsTurn").Value = true;
        _tree.Variables.Get<float>("Elixir").Value = 60;
        _tree.Variables.Get<List<Powerup>>("DefensivePowerups").Value = [new Powerup { id = GameConstants.POWERUP_HEAL }];
        _tree.Variables.Get<List<Powerup>>("OffensivePowerups").Value = [new Powerup { id = GameConstants.POWERUP_WEAKEN }];
    }

    [Benchmark]
    public NodeStatus OpponentTreeTick()
    {
        _now += 0.1f;
        return _tree.Tick();
    }

    /// <summary>A fresh search each time, so no word is ruled out as found before.</summary>
    [Benchmark]
    public string? WordAttempt() => new WordSearch(_words.IsValidWord, _random).Attempt(LetterAt, anchorRetried: false);

    private string LetterAt(int x, int y) => _letters[x, y];

    /// <summary>Plays the computer's side with a word search on a fixed board and drops its powerups.</summary>
    private sealed class BenchOpponent(WordSearch search, Func<int, int, string> letterAt) : IOpponentPlayer
    {
        public GameInfo GameInfo { get; } = new();

        public bool HoldsTurn => true;

        /// <summary>
        /// An attempt meant to be wrong succeeds without searching. A correct one needs a word from
        /// the search, which is shared by all ticks and so remembers what it found earlier.
        /// </summary>
        public bool SearchForWord(bool isCorrect, bool anchorRetried) => !isCorrect || search.Attempt(letterAt, anchorRetried) != null;

        public void EnqueuePowerup(Powerup powerup)
        {
        }
    }
}
