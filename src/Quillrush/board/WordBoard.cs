using System.Collections;
using System.Numerics;
using Quillrush.Art;
using Quillrush.Engine.Core;
using Quillrush.Engine.Input;
using Quillrush.Engine.Routines;
using Quillrush.Engine.Scene;
using Quillrush.Events;
using Quillrush.Model;
using Quillrush.Protocol;
using Quillrush.Services;
using Quillrush.UI;
using R3;

namespace Quillrush.Board;

/// <summary>
/// The letter grid widget: builds the 42 cells, draws each board cell by cell in the family of the
/// turn, turns pointer presses and drags into selections, and reacts to the shuffle and confuse powerups.
/// </summary>
public partial class WordBoard : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IPointerUpHandler, IEndDragHandler,
    IEventListener<PowerupActivation>
{
    public const string GreyFamily = LetterTiles.Grey;
    public const string MarbleFamily = LetterTiles.Marble;
    public const string PurpleFamily = LetterTiles.Purple;
    public const string BlueFamily = LetterTiles.Blue;

    private const float CellDrawSeconds = 0.01f;

    public SceneObject? boardTransform;
    public ScreenTemplate? letterTemplate;

    private readonly List<string> _words = [];
    private readonly List<Action> _afterRelease = [];
    private readonly string[,] _chars = new string[Columns, Rows];
    private readonly RectTransform[,] _letterRectTransforms = new RectTransform[Columns, Rows];
    private GameState _gameState = null!;
    private GameInfo _gameInfo = null!;
    private PowerupService? _powerupService;
    private BoardSelection _selection = null!;
    private BoardGenerator _generator = null!;
    private IDisposable? _turnDisposable;
    private PowerupActivatedEvent? _powerupChannel;

    public Letter[,] Letters { get; } = new Letter[Columns, Rows];

    public GameState.State CurrentBoardState { get; private set; } = GameState.State.Initializing;

    /// <summary>Board words to hide; the run's word repository unless a test or tool gives its own.</summary>
    public RandomWordSource? WordSource { get; set; }

    public Random Random { get; set; } = Random.Shared;

    /// <summary>The player's colour-blind option: each tile also shows its state by a mark and its contrast.</summary>
    public bool ColourBlindBoard { get; set; }

    public IReadOnlyList<string> Words => _words;

    public BoardSelection Selection => _selection;

    public bool IsBoardConfused => _selection.IsConfused;

    public string LetterAt(int x, int y) => _chars[x, y];

    public void Init(GameState state, GameInfo gameInfo, PowerupService? powerupService, IWordBoard? wordBoardDelegate,
        PowerupActivatedEvent? powerupChannel = null)
    {
        _gameState = state;
        _gameInfo = gameInfo;
        _powerupService = powerupService;
        _generator = new BoardGenerator(WordSource ?? CommonData.wordRepo.GetRandomWord, Random);
        _selection = new BoardSelection(state, gameInfo.User.UserId, _chars, wordBoardDelegate, (cell, on) => UpdateLetterHighlightState(cell.X, cell.Y, on));
        BuildCells();
        SetupWords();
        StartRoutine(SetupBoard(GameState.State.Disabled));
        _turnDisposable = _selection.FollowTurns(_ =>
        {
            ApplyChangesHeldForRelease();
            var wanted = WantedState();
            if (CurrentBoardState != wanted)
            {
                StartRoutine(SetupBoard(wanted));
            }
        });
        _powerupChannel = powerupChannel ?? BattleEvents.PowerupActivated;
        _powerupChannel.RegisterListener(this);
    }

    /// <summary>Generates a board; its rows (top row first) go to the debug log, its words only where <see cref="RevealedWords"/> points.</summary>
    public void SetupWords()
    {
        var before = _words.Count;
        _generator.Generate(_chars, _words);
        var rows = string.Join('/', Enumerable.Range(0, Rows).Reverse().Select(y => string.Concat(Enumerable.Range(0, Columns).Select(x => _chars[x, y]))));
        Logger.Debug($"Board: {rows}");
        RevealedWords.Reveal(rows, _words.Skip(before));
    }

    /// <summary>
    /// Shows a board dealt elsewhere (the match server's): rows of letters, row 0 (the bottom row) first. A new deal
    /// while a word is traced (a shuffle) waits for the release, as a spell on the board does.
    /// </summary>
    public void ShowDealtBoard(IReadOnlyList<string> rows)
    {
        if (rows.Count != Rows || rows.Any(row => row.Length != Columns || row.Any(c => c is < 'A' or > 'Z')))
        {
            Logger.Error("Dealt board is not " + Rows + " rows of " + Columns + " letters: " + string.Join('/', rows));
            return;
        }

        WhenNotTracing(() => ShowLetters(rows));
    }

    private void ShowLetters(IReadOnlyList<string> rows)
    {
        for (var x = 0; x < Columns; x++)
        {
            for (var y = 0; y < Rows; y++)
            {
                _chars[x, y] = rows[y][x].ToString();
            }
        }

        Logger.Debug($"Board: {string.Join('/', rows.Reverse())}");
        StartRoutine(SetupBoard(WantedState()));
    }

    public void ShuffleBoard()
    {
        SetupWords();
        StartRoutine(SetupBoard(WantedState()));
    }

    /// <summary>Draws the letters one after another, column by column; the last drawing to finish sets the state.</summary>
    public IEnumerator SetupBoard(GameState.State state)
    {
        var family = state != GameState.State.Active ? GreyFamily : _selection.IsConfused ? PurpleFamily : MarbleFamily;
        for (var x = 0; x < Columns; x++)
        {
            for (var y = 0; y < Rows; y++)
            {
                var letter = _chars[x, y];
                Letters[x, y].SetLetter(letter, CommonData.sprites?.lookup[family + letter].sprite);
                ShowState(Letters[x, y], confused: state == GameState.State.Active && _selection.IsConfused, dimmed: state != GameState.State.Active);
                yield return Wait.RealSeconds(CellDrawSeconds);
            }
        }

        CurrentBoardState = state;
    }

    public void UpdateLetterHighlightState(int x, int y, bool isHighlighted)
    {
        try
        {
            var family = isHighlighted ? BlueFamily : _selection.IsConfused ? PurpleFamily : MarbleFamily;
            var letter = _chars[x, y];
            Letters[x, y].SetLetter(letter, CommonData.sprites?.lookup[family + letter].sprite);
            ShowState(Letters[x, y], confused: !isHighlighted && _selection.IsConfused, dimmed: false);
        }
        catch (Exception e)
        {
            Logger.Error(string.Format("Failed to update letter highlight at x: {0}, y: {1}. isHighlighted: {2} With Exception:", x, y, isHighlighted));
            Logger.Error(e.Message);
        }
    }

    /// <summary>
    /// Shuffle deals a new board, confuse turns reading backwards on or off. A spell never changes the board
    /// under a finger: while a word is being traced the change waits for the release, so the reading
    /// direction changes from the next drag that starts after it.
    /// </summary>
    public void PowerupActivated(Powerup powerup, User user, bool isActivated)
    {
        switch (powerup.id)
        {
            case GameConstants.POWERUP_BOARD_SHUFFLE when isActivated:
                WhenNotTracing(ShuffleBoard);
                break;
            case GameConstants.POWERUP_CONFUSE:
                WhenNotTracing(() =>
                {
                    _selection.IsConfused = isActivated;
                    StartRoutine(SetupBoard(WantedState()));
                });
                break;
        }
    }

    public void OnEventRaised(PowerupActivation payload) => PowerupActivated(payload.Powerup, payload.User, payload.IsActivated);

    public void OnPointerDown(PointerEventData eventData) => _selection?.HighlightLetters(CellAt(eventData.Position));

    public void OnBeginDrag(PointerEventData eventData) => _selection?.HighlightLetters(CellAt(eventData.Position));

    public void OnDrag(PointerEventData eventData) => _selection?.HighlightLetters(CellAt(eventData.Position));

    public void OnPointerUp(PointerEventData eventData) => Release();

    public void OnEndDrag(PointerEventData eventData) => Release();

    /// <summary>The cell under a canvas point, column by column; none off the board.</summary>
    public GridPoint? CellAt(Vector2 canvasPoint)
    {
        for (var x = 0; x < Columns; x++)
        {
            for (var y = 0; y < Rows; y++)
            {
                if (_letterRectTransforms[x, y]?.ContainsCanvasPoint(canvasPoint) == true)
                {
                    return new GridPoint(x, y);
                }
            }
        }

        return null;
    }

    /// <summary>The canvas centre of a cell (for tests and the tutorial pointing at the board).</summary>
    public Vector2 CellCentre(int x, int y) => _letterRectTransforms[x, y].CanvasBounds().Center;

    protected override void OnDestroy()
    {
        _turnDisposable?.Dispose();
        _powerupChannel?.UnregisterListener(this);
    }

    private void ShowState(Letter cell, bool confused, bool dimmed)
    {
        if (ColourBlindBoard)
        {
            cell.ShowState(confused, dimmed);
        }
    }

    private void Release()
    {
        _selection?.Release();
        ApplyChangesHeldForRelease();
    }

    private void WhenNotTracing(Action change)
    {
        if (_selection?.Cells.Count > 0)
        {
            _afterRelease.Add(change);
        }
        else
        {
            Apply(change);
        }
    }

    private void ApplyChangesHeldForRelease()
    {
        var held = _afterRelease.ToList();
        _afterRelease.Clear();
        held.ForEach(Apply);
    }

    private static void Apply(Action change)
    {
        try
        {
            change();
        }
        catch (Exception e)
        {
            Logger.Error("exception -- " + e.Message);
        }
    }

    private GameState.State WantedState() =>
        _gameState.ActiveTurnPlayerIdRx.Value == _gameInfo.User.UserId ? GameState.State.Active : GameState.State.Disabled;

    /// <summary>Cells fill the board rectangle; row 0 is at the bottom, so tracing "up" moves up the screen.</summary>
    private void BuildCells()
    {
        var parent = boardTransform ?? SceneObject;
        var size = parent.Rect.LocalRect.Size();
        var cell = new Vector2(size.X / Columns, size.Y / Rows);
        for (var x = 0; x < Columns; x++)
        {
            for (var y = 0; y < Rows; y++)
            {
                var node = letterTemplate?.Invoke(parent) ?? new SceneObject("Letter", parent);
                node.Name = $"Letter{x}{y}";
                node.Rect.Place(new Vector2(0, 1), new Vector2(x * cell.X, -y * cell.Y), cell, new Vector2(0, 1));
                Letters[x, y] = node.GetComponent<Letter>() ?? node.AddComponent<Letter>();
                _letterRectTransforms[x, y] = node.Rect;
            }
        }
    }
}
