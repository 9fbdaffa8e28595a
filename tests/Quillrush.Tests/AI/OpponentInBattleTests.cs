/*
 * Runs a whole story battle without a display, to check that the computer's word turns into damage
 * and that the hidden word stays out of the log. The constructor fills the static game data,
 * builds the screen, replaces its sources of words and chance, and only then calls Init, which
 * opens the battle. After that a test either advances the host's time or inspects what the opening
 * wrote. Because some of the state is static, Dispose has to put it back for later tests.
 */
using Quillrush.AI;
using Quillrush.Art;
using Quillrush.Board;
using Quillrush.Engine.Core;
using Quillrush.Engine.Hosting;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Storage;
using Quillrush.Model;
using Quillrush.Tests.Battle;
using Quillrush.Tests.Support;
using Quillrush.UI.Menus;
using Quillrush.UI.Screens;

namespace Quillrush.Tests.AI;

/// <summary>The computer opponent on the real story battle screen, run headless.</summary>
public sealed class OpponentInBattleTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("quillrush-opponent-").FullName;
    private readonly HeadlessHost _host;
    private readonly GameInfo _game = BattleRulesTests.Game(heroHealth: 100, enemyHealth: 30);
    private readonly Game _screen;
    private readonly OpponentAi _opponent;
    /// <summary>
    /// Field initialisers run before the constructor body, so the capture already listens while the
    /// screen is built and the battle opens.
    /// </summary>
    private readonly LogCapture _log = new();

    public OpponentInBattleTests()
    {
        _host = new HeadlessHost(preferences: new Preferences(Path.Combine(_folder, "preferences.json")));
        CommonData.sprites = new SceneObject("Sprites", _host.Scene).AddComponent(new SpriteList
        {
            sprites = GeneratedSprites.All.Values.Select(s => new SpriteEntry { name = s.Name, sprite = s }).ToArray(),
        });
        CommonData.currentGameInfo = _game;

        _screen = BattleScreen.BuildBattle(ScreenRoot.In(_host.Scene)).GetComponent<Game>()!;
        _opponent = _screen.GetComponent<OpponentAi>()!;
        // The queue holds one word, and each later request gets null. It is supplied in lower
        // case, while the validator and WordsFound use capitals.
        var words = new Queue<string>(["policy"]);
        _screen.Board.WordSource = (_, _) => words.TryDequeue(out var word) ? word : null;

        // The hidden word goes down column 0 from the top; the computer opens the battle.
        _screen.Board.Random = new Quillrush.Tests.Board.ScriptedRandom(0.1, 0.1);
        _screen.Random = new Quillrush.Tests.Board.ScriptedRandom(0.1);
        _screen.IsValidWord = word => word is "POLICY";
        // The opponent has its own validator, so it is given the screen's; otherwise the two could
        // disagree over POLICY.
        _opponent.IsValidWord = _screen.IsValidWord;
        _opponent.Random = new Random(4);
        _screen.SendUIEvent = (_, _) => { };
        // Has to be set before Init, since the log test advances no time and still expects the
        // word in the file.
        RevealedWords.FilePath = RevealedPath;
        _screen.Init(_game);
    }

    private string RevealedPath => Path.Combine(_folder, "revealed-words.txt");

    /// <summary>
    /// Clears the static path and game data so that the next test starts clean, and deletes the
    /// folder last, when nothing points into it any more.
    /// </summary>
    public void Dispose()
    {
        RevealedWords.FilePath = null;
        _log.Dispose();
        SceneObject.Destroy(_screen.SceneObject);
        CommonData.Reset();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void In_its_turn_the_computer_finds_a_word_on_the_shared_board_and_it_lands_as_damage()
    {
        Assert.Equal(_game.Opponent.UserId, _screen.GameState.ActiveTurnPlayerIdRx.Value);
        // Thirteen seconds of host time cover the opening and leave the computer long enough to
        // find its word.
        _host.RunFor(3 + 10);

        Assert.Equal(["POLICY"], _opponent.WordsFound);
        Assert.Equal(WordBoardScore("POLICY"), _game.OpponentScore);
        Assert.Equal(100 - WordBoardScore("POLICY"), _game.User.Health);
    }

    [Fact]
    public void The_hidden_word_goes_to_the_development_file_and_never_to_the_players_log()
    {
        Assert.Contains("words: policy", File.ReadAllText(RevealedPath), StringComparison.OrdinalIgnoreCase);
        // Finding the board's rows proves that the capture works, so the missing word below cannot
        // be explained by an empty log.
        Assert.True(_log.Has(LogLevel.Debug, "Board: "), "the board's rows are still logged");
        Assert.DoesNotContain(Enum.GetValues<LogLevel>(), level => _log.Has(level, "policy") || _log.Has(level, "POLICY"));
    }

    /// <summary>
    /// Takes the expected score from the game's own scoring, so the test checks that score and
    /// damage agree and does not fix a number.
    /// </summary>
    private static int WordBoardScore(string word) => Quillrush.Board.WordBoard.GetScore(word);
}
