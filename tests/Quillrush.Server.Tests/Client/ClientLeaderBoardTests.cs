/*
 * Plays two signed-in clients against one leaderboard and reads the result back through the
 * service's fetch event. PlayerAsync prepares a player in the needed order: sign in, store the
 * profile, then build the service. Scores are added with IncrementScore, and the fetched board is
 * the evidence, whether the score was accepted or refused.
 */
using Quillrush.Database;
using Quillrush.Engine.Core;
using Quillrush.Model;
using Quillrush.Services;

namespace Quillrush.Server.Tests.Client;

/// <summary>The story leaderboards through the game's own client against the real backend and its rules.</summary>
public sealed class ClientLeaderBoardTests : IAsyncLifetime
{
    /// <summary>The one board the test backend opens: only the story's games have boards.</summary>
    private const string Board = "g1";

    private LiveBackend _backend = null!;

    public async Task InitializeAsync() => _backend = await LiveBackend.StartAsync();

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    [Fact]
    public async Task Wins_of_two_players_add_up_per_player_and_each_sees_both_best_first()
    {
        var (wren, wrenBoards) = await PlayerAsync("wren", "Wren");
        var (ash, ashBoards) = await PlayerAsync("ash", "Ash");

        await wrenBoards.IncrementScore(Board, wren.id, 40);
        await ashBoards.IncrementScore(Board, ash.id, 55);
        // Ash leads with 55 to 40 until this win brings Wren to 70, so the expected order also
        // shows that the sum is ranked and not the latest win.
        await wrenBoards.IncrementScore(Board, wren.id, 30);
        LeaderBoard? seen = null;
        // The board comes only through the event, so the handler has to be attached before the
        // fetch.
        ashBoards.LeaderBoardFetchCompletionHandler += (_, _, board) => seen = board;
        await ashBoards.FetchLeaderBoardAsync(Board);

        Assert.Equal([("Wren", 70), ("Ash", 55)], seen!.entries.Select(e => (e.displayName, e.score)));
    }

    [Fact]
    public async Task A_score_for_another_player_is_refused_and_their_entry_stays()
    {
        var (wren, wrenBoards) = await PlayerAsync("wren", "Wren");
        var (_, ashBoards) = await PlayerAsync("ash", "Ash");
        await wrenBoards.IncrementScore(Board, wren.id, 40);

        // Ash's client names Wren's id. The call ends without throwing, so the refusal shows only
        // in the board: a single entry still at 40, not 1040.
        await ashBoards.IncrementScore(Board, wren.id, 1000);
        LeaderBoard? seen = null;
        wrenBoards.LeaderBoardFetchCompletionHandler += (_, _, board) => seen = board;
        await wrenBoards.FetchLeaderBoardAsync(Board);

        Assert.Equal([40], seen!.entries.Select(e => e.score));
    }

    /// <summary>
    /// The folder name decides whose session and local files are used, so two players need two
    /// names.
    /// </summary>
    private async Task<(UserData Player, LeaderBoardService Boards)> PlayerAsync(string folder, string name)
    {
        var client = await _backend.SignedInClientAsync(folder);
        var player = UserData.CreateNew(client.Auth.CurrentUser!.UserId, name);

        // The backend takes an entry's name only from its writer's profile.
        await client.Database.GetReference("DB_Users/" + player.id).SetRawJsonValueAsync(JsonUtility.ToJson(player));
        // The service's file store lies in the same folder as the client's data, and the current
        // player is supplied through a delegate.
        var boards = new LeaderBoardService(new FirebaseLeaderBoardDatabase(client.Database),
            new FileStore(_backend.ClientFolder(folder)), TimeProvider.System, () => player);
        return (player, boards);
    }
}
