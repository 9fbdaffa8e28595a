/*
 * Checks how the accepted rating range grows while a player searches for an opponent, from the
 * pure rules of SearchWindow to a real match over sockets. In the long test a fake clock decides
 * how long the player has waited, while network traffic runs in real time, so TickUntil polls with
 * real delays. The opponent is steered by hand, replacing its ticket at each step. The theories
 * pin down the step times and the query text.
 */
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using Quillrush.Database;
using Quillrush.Model;
using Quillrush.Server.Tests.GameServer;
using Quillrush.Server.Tests.Support;
using Quillrush.Services.Online;

namespace Quillrush.Server.Tests.Game;

/// <summary>The game's widening search against the real backend on loopback, its clock driven.</summary>
public sealed class WideningSearchTests : IAsyncLifetime
{
    private readonly BackendFixture _backend = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("quillrush-widening-").FullName;
    /// <summary>
    /// Moves only when Advance is called, so a step is reached exactly when the test says so.
    /// </summary>
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2027, 1, 3, 10, 0, 0, TimeSpan.Zero));
    private GameSettings _settings = null!;

    public async Task InitializeAsync()
    {
        await _backend.InitializeAsync();
        _settings = GameSettings.Current;
        GameSettings.Current = new GameSettings { backendUrl = _backend.Host.BaseAddress.ToString() };
        NakamaRealTimeClient.ResetShared();
    }

    public async Task DisposeAsync()
    {
        GameSettings.Current = _settings;
        // Clears the profile and game service that the test puts in static fields.
        CommonData.Reset();
        NakamaRealTimeClient.ResetShared();
        await Task.Run(_backend.DisposeAsync);
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task Two_players_600_apart_who_are_the_only_ones_searching_meet_once_both_windows_have_widened_to_any_rating()
    {
        var player = await _backend.SignUpAsync();
        var profile = new DBStruct<UserData>(CommonData.DBUserTablePath, player.UserId, new FileStore(_folder));
        profile.Initialize(UserData.CreateNew(player.UserId, "Wren"), pushData: false);
        // Set on the local profile only, which is not pushed; the search takes its range from
        // 1000.
        profile.data.eloRank = 1000;
        CommonData.currentUser = profile;
        CommonData.nakamaService = new NakamaService
        {
            IdToken = () => Task.FromResult<string?>(player.IdToken),
            SessionFolder = Path.Combine(_folder, "game-server"),
        };
        await CommonData.nakamaService.Authenticate();
        // There is no frame loop here to hand callbacks to, so they run at once on the calling
        // thread.
        var client = new NakamaRealTimeClient(new RealTimeClientDelegate()) { ToMainThread = action => action() };
        var connected = new TaskCompletionSource();
        client.SetupSocket();
        await client.Connect(connected.SetResult);
        await connected.Task.WaitAsync(TimeSpan.FromSeconds(10));
        var widened = new List<int?>();
        // Receives each new half-width; null stands for any rating.
        var search = new WideningSearch(client, _clock) { Widened = widened.Add };

        // The opponent, far above, widens by the same steps from its own socket of the real client library.
        await using var opponent = await OnlinePlayer.JoinAsync(_backend);
        _backend.Host.Services.GetRequiredService<Persistence.RecordDatabase>().Rate(opponent.Session.UserId, 1600); // the matchmaker reads the server's rating
        var rated = new Dictionary<string, double> { ["eloRank"] = 1600 };
        // At ±250 the opponent takes 1350 to 1850 and the player 750 to 1250, so neither accepts
        // the other.
        var ticket = await opponent.Socket.AddMatchmakerAsync(SearchWindow.Query(1600, 250), 2, 2, null, rated);
        Assert.NotNull(await search.Start());

        _clock.Advance(TimeSpan.FromSeconds(15));
        await TickUntil(search, () => search.HalfWidth == 400);
        // A ticket's query is fixed, so widening means removing it and adding another. At ±400 the
        // ranges are 1200 to 2000 and 600 to 1400, and both still leave the other out.
        await opponent.Socket.RemoveMatchmakerAsync(ticket);
        ticket = await opponent.Socket.AddMatchmakerAsync(SearchWindow.Query(1600, 400), 2, 2, null, rated);

        // The clock now stands at 30 s, but the player's search has not been ticked since. Only
        // the opponent accepts everyone, and one willing side is not enough.
        _clock.Advance(TimeSpan.FromSeconds(15));
        await opponent.Socket.RemoveMatchmakerAsync(ticket);
        await opponent.Socket.AddMatchmakerAsync(SearchWindow.Query(1600, null), 2, 2, null, rated);
        Assert.False(opponent.WasMatched); // the player's ±400 still leaves 1600 out
        await TickUntil(search, () => client.IsMatchLive() && widened.Count == 2);

        // The starting ±250 is not reported, only the two changes.
        Assert.Equal([400, null], widened);
        await opponent.JoinMatchedAsync();
    }

    /// <summary>
    /// A step takes effect at its exact second: 14.9 still gives 250, while 15 gives 400.
    /// </summary>
    [Theory]
    [InlineData(0, 250)]
    [InlineData(14.9, 250)]
    [InlineData(15, 400)]
    [InlineData(29.9, 400)]
    [InlineData(30, null)]
    [InlineData(600, null)]
    public void The_window_widens_by_the_wait(double seconds, int? halfWidth) =>
        Assert.Equal(halfWidth, SearchWindow.After(TimeSpan.FromSeconds(seconds)).HalfWidth);

    /// <summary>
    /// Both bounds are inclusive, and the lower one is not cut off at zero: 100 - 250 gives -150.
    /// </summary>
    [Theory]
    [InlineData(1000, 400, "+properties.eloRank:>=600 +properties.eloRank:<=1400")]
    [InlineData(100, 250, "+properties.eloRank:>=-150 +properties.eloRank:<=350")]
    [InlineData(1000, null, "*")]
    public void Each_window_is_a_query_of_the_matchmaker_language(int eloRank, int? halfWidth, string query) =>
        Assert.Equal(query, SearchWindow.Query(eloRank, halfWidth));

    /// <summary>Polls the search as the screen's frames do, until the condition holds (bounded).</summary>
    private static async Task TickUntil(WideningSearch search, Func<bool> condition)
    {
        // At most 200 rounds of 25 ms, about 5 s; the final assert tells success from running out
        // of rounds.
        for (var i = 0; i < 200 && !condition(); i++)
        {
            search.Tick();
            await Task.Delay(25);
        }

        Assert.True(condition());
    }
}
