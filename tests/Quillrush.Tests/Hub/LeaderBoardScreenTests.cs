/*
 * Checks the leader board screen from the main menu: its rows, the player's own rank, paging
 * between games and closing. The constructor connects a real LeaderBoardService to a fake database
 * and a temporary cache folder, then opens the hub. Tests write entries with Store, open the board
 * with OpenBoard, which waits until rows have arrived, and read the texts back through List and
 * Rows. Paging and single rows are tested without going through the map.
 */
using Microsoft.Extensions.Time.Testing;
using Quillrush.Database;
using Quillrush.Engine.Core;
using Quillrush.Engine.Scene;
using Quillrush.Model;
using Quillrush.Services;
using Quillrush.Tests.Support;
using Quillrush.UI;
using Quillrush.UI.Screens;

namespace Quillrush.Tests.Hub;

public sealed class LeaderBoardScreenTests : IDisposable
{
    private readonly HubWorld _hub = new();
    private readonly FakeLeaderBoardDatabase _database = new();
    private readonly TempFolder _cache = new();

    /// <summary>
    /// The service is put in place before the menu opens. It gets the hero through a delegate, so
    /// the hero is looked up when the service asks for it.
    /// </summary>
    public LeaderBoardScreenTests()
    {
        CommonData.leaderBoardService = new LeaderBoardService(_database, new FileStore(_cache.Path), new FakeTimeProvider(), () => _hub.Hero);
        _hub.Open();
    }

    public void Dispose()
    {
        _hub.Dispose();
        _cache.Dispose();
    }

    [Fact]
    public void Leaders_opens_the_board_of_the_game_on_the_map_with_the_player_s_row_marked_and_rank_below()
    {
        var game = _hub.Story.Current.games[0];
        Store(game.id, "rival", "Rival", 300);
        Store(game.id, _hub.Hero.id, _hub.Hero.name, 120);
        Store(game.id, "third", "Third", 40);

        var board = OpenBoard();

        Assert.Equal(game, board.ShownGame);
        Assert.Equal("alpha", board.Menu!.mapTitleText!.Value);
        Assert.Equal("Battle 1", List(board).gameText!.Value);
        // Ranks follow the score from high to low: the hero's 120 lies between 300 and 40, which
        // gives #2 and puts the highlight on the middle row.
        Assert.Equal([("#1", "Rival", "300"), ("#2", "Quill", "120"), ("#3", "Third", "40")], Rows(board));
        Assert.Equal([false, true, false], List(board).Rows.Select(r => r.ownRowHighlight!.ActiveSelf));
        Assert.Contains("#2", List(board).playerRankText!.Value, StringComparison.Ordinal);
    }

    [Fact]
    public void An_empty_board_shows_one_No_Entries_row()
    {
        var board = OpenBoard();

        var row = Assert.Single(List(board).Rows);
        Assert.Equal("No Entries", row.displayNameText!.Value);
    }

    /// <summary>
    /// Levels and games count from 0, with four games to a level. A step on from game 3 of level 0
    /// lands on game 0 of level 1, and a step back from there returns to game 3. Before the first
    /// game and after the last one of the story nothing moves.
    /// </summary>
    [Theory]
    [InlineData(0, 3, +1, 1, 0)]
    [InlineData(0, 1, +1, 0, 2)]
    [InlineData(1, 0, -1, 0, 3)]
    [InlineData(0, 0, -1, 0, 0)]
    [InlineData(2, 3, +1, 2, 3)]
    public void Paging_crosses_into_the_neighbouring_level_and_stops_at_the_ends_of_the_story(int level, int game, int step, int shownLevel, int shownGame)
    {
        var levels = _hub.Story.Levels;
        // Pushed directly instead of being opened from the map, so that a case can begin at any
        // level and game.
        var state = new Quillrush.State.LeaderBoard(levels[level].games[game], levels[level]);
        _hub.Main.stateManager.PushState(state);

        _hub.Press(step > 0 ? state.Menu!.nextBattleLeaderBoardButton!.SceneObject : state.Menu!.prevBattleLeaderBoardButton!.SceneObject);

        Assert.Equal(levels[shownLevel], state.ShownLevel);
        Assert.Equal(levels[shownLevel].games[shownGame], state.ShownGame);
        // The label counts from 1, so game 2 reads as "Battle 3".
        Assert.Equal("Battle " + (shownGame + 1), List(state).gameText!.Value);
        Assert.Equal(levels[shownLevel].displayName, state.Menu.mapTitleText!.Value);
    }

    [Fact]
    public void Closing_the_board_returns_to_the_main_menu()
    {
        var board = OpenBoard();

        _hub.Press(board.Menu!.closeButton!.SceneObject);

        // Assert.Same requires the very menu that was opened, not a newly built one.
        Assert.Same(_hub.Menu, _hub.Main.stateManager.CurrentState());
    }

    /// <summary>
    /// Rank 0 is shown as "#0" like any other rank. A rank of -1 hides the entry even though there
    /// is one, and a missing entry gives the same empty row at rank 3.
    /// </summary>
    [Theory]
    [InlineData(0, true, "#0", "Ash", "77")]
    [InlineData(12, true, "#12", "Ash", "77")]
    [InlineData(-1, true, "", "No Entries", "")]
    [InlineData(3, false, "", "No Entries", "")]
    public void A_row_shows_the_rank_name_and_total_or_No_Entries(int rank, bool hasEntry, string rankText, string name, string score)
    {
        var row = LeaderBoardScreen.BuildEntryCell(new SceneObject("Rows", _hub.Game.Host.Scene)).GetComponent<LeaderBoardEntryCell>()!;

        row.Init(rank, hasEntry ? new LeaderBoardEntry { userId = "ash", displayName = "Ash", score = 77 } : null);

        Assert.Equal((rankText, name, score), (row.rankText!.Value, row.displayNameText!.Value, row.scoreText!.Value));
    }

    private Quillrush.State.LeaderBoard OpenBoard()
    {
        _hub.Press(_hub.Screen.LeaderBoardGUIBUtton);
        // RunUntilDrawn sleeps between frames, which gives the rows real time to arrive, and gives
        // up after 20 seconds. The condition updates the state stack itself because host frames do
        // not. An empty board ends the wait too, since its "No Entries" line counts as a row.
        Assert.True(_hub.RunUntilDrawn(() =>
        {
            _hub.Main.stateManager.Update();
            return _hub.Main.stateManager.CurrentState() is Quillrush.State.LeaderBoard b && List(b).Rows.Any();
        }), "the board was never filled");
        return (Quillrush.State.LeaderBoard)_hub.Main.stateManager.CurrentState();
    }

    private static LeaderBoardUI List(Quillrush.State.LeaderBoard board) => board.Menu!.leaderBoardUi!;

    private static List<(string, string, string)> Rows(Quillrush.State.LeaderBoard board) =>
        List(board).Rows.Select(r => (r.rankText!.Value, r.displayNameText!.Value, r.scoreText!.Value)).ToList();

    /// <summary>
    /// The path has to match the one the service reads: the game's id names the board and the
    /// user's id is the key of the entry, so a user has one entry per board.
    /// </summary>
    private void Store(string board, string user, string name, int score) =>
        _database["leaderboards/saga/" + board + "/entries/" + user] = JsonUtility.ToJson(new LeaderBoardEntry { userId = user, displayName = name, score = score });
}
