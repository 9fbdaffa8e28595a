/*
 * Runs the game's online service and match client against a backend started for each test,
 * covering sign-in, rejoining a battle, leaderboards, daily scores and rewards. The code under
 * test reads static settings and a static current profile, so setup points the settings at the
 * backend, each test calls UseProfile before using a service, and teardown restores what was
 * there. Many failures are logged instead of thrown, which is why the tests also search the
 * collected log. Heard turns the client's callbacks into queues that a test can await.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.DependencyInjection;
using Quillrush.Daily;
using Quillrush.Database;
using Quillrush.Engine.Core;
using Quillrush.Engine.Storage;
using Quillrush.Model;
using Quillrush.Protocol;
using Quillrush.Server.GameServer.Leaderboards;
using Quillrush.Server.Tests.GameServer;
using Quillrush.Server.Tests.Support;
using Quillrush.Services.Online;
using OnlineClientData = Quillrush.Referee.ClientData;
using OnlineGameStateInfo = Quillrush.Referee.GameStateInfo;

namespace Quillrush.Server.Tests.Game;

/// <summary>The game's own game-server service and match client against the real backend on loopback.</summary>
public sealed class OnlineGameClientTests : IAsyncLifetime
{
    private readonly BackendFixture _backend = new();
    private readonly ConcurrentQueue<string> _log = new();
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test finds a session kept by
    /// another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("quillrush-online-client-").FullName;
    private GameSettings _settings = null!;
    private IDisposable? _sink;

    public async Task InitializeAsync()
    {
        await _backend.InitializeAsync();
        _settings = GameSettings.Current;
        GameSettings.Current = new GameSettings { backendUrl = _backend.Host.BaseAddress.ToString() };
        _sink = Logger.AddSink((_, message) => _log.Enqueue(message));
        NakamaRealTimeClient.ResetShared();
    }

    public async Task DisposeAsync()
    {
        _sink?.Dispose();
        GameSettings.Current = _settings;
        CommonData.Reset();
        NakamaRealTimeClient.ResetShared();
        await Task.Run(_backend.DisposeAsync);
        // Deleted last, after the client state is reset and the backend has stopped.
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task The_service_signs_in_with_the_id_token_and_a_later_start_restores_the_session_without_signing_in()
    {
        var player = await _backend.SignUpAsync();
        UseProfile(player.UserId);

        var service = Service(player.IdToken);
        await service.Authenticate();
        // Shares the session folder with the first service but holds a token no sign-in would
        // accept, so it can only succeed by restoring the kept session. The equal auth tokens
        // below confirm that.
        var restored = Service("unused");
        await restored.Authenticate();

        Assert.Equal(player.UserId, service.Session!.Username);
        Assert.Contains(_log, line => line.StartsWith("New user: True", StringComparison.Ordinal));
        Assert.Contains(_log, line => line.StartsWith("Session Restored: " + service.Session.UserId, StringComparison.Ordinal));
        Assert.Equal(service.Session.AuthToken, restored.Session!.AuthToken);
    }

    [Fact]
    public async Task A_sign_in_with_someone_elses_token_fails_and_leaves_no_session()
    {
        var player = await _backend.SignUpAsync();
        var other = await _backend.SignUpAsync();
        UseProfile(player.UserId);

        // The profile belongs to one player and the token to the other. Authenticate doesn't throw
        // on the refusal, so the test reads the outcome from the missing session and the log.
        var service = Service(other.IdToken);
        await service.Authenticate();

        Assert.Null(service.Session);
        Assert.Contains(_log, line => line.StartsWith("FAiled to setup nakama service: ", StringComparison.Ordinal) && line.Contains("another player", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_match_client_meets_an_opponent_and_rejoins_the_battle_after_its_connection_drops()
    {
        var player = await _backend.SignUpAsync();
        UseProfile(player.UserId);
        CommonData.nakamaService = Service(player.IdToken);
        await CommonData.nakamaService.Authenticate();
        var heard = new Heard();
        var client = new NakamaRealTimeClient(heard) { ToMainThread = action => action() };
        // Joins the backend before the client connects but searches only after it, so the client
        // is already waiting when the opponent enters matchmaking.
        await using var opponent = await OnlinePlayer.JoinAsync(_backend);

        var connected = new TaskCompletionSource();
        Assert.NotNull(client.SetupSocket());
        await client.Connect(connected.SetResult);
        await connected.Task.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.NotNull(await client.StartMatchMaking());
        await opponent.SearchAsync(1000);
        await opponent.JoinMatchedAsync();
        await opponent.SendAsync(MatchOpCodes.Handshake, new Quillrush.Referee.ClientData { FirebaseId = opponent.User.UserId });

        // Arrives only after the opponent's handshake, which the test has to send by hand because
        // the opponent is a plain client.
        var met = await heard.Opponents.Take();
        Assert.Equal(opponent.User.UserId, met.FirebaseId);
        Assert.Equal("Intermission", (await heard.WaitForState("Intermission")).GameState);
        Assert.Equal(7, client.LatestState!.Board.Count);
        Assert.Equal(client.OwnClientData!.UserId, client.GetLocalUserNakamaUserId());

        // Closes the socket without ClientExiting, so the client sees a lost connection and not a
        // deliberate exit, and rejoins by itself.
        await client.Socket!.CloseAsync();
        Assert.True(await Eventually(() => _log.Contains("Rejoined the match after a lost connection")), string.Join("\n", _log));
        // The earlier Take removed the first item, so this passes only if the opponent's data is
        // delivered again after the rejoin.
        Assert.Equal(opponent.User.UserId, (await heard.Opponents.Take()).FirebaseId);
        client.ClientExiting();
    }

    [Fact]
    public async Task A_restarted_game_rejoins_the_match_it_kept_by_id_and_hears_the_battle_as_it_stands()
    {
        var player = await _backend.SignUpAsync();
        UseProfile(player.UserId);
        CommonData.nakamaService = Service(player.IdToken);
        await CommonData.nakamaService.Authenticate();
        await using var opponent = await OnlinePlayer.JoinAsync(_backend);
        var kept = new TaskCompletionSource<string>();
        var before = new Heard();
        var first = new NakamaRealTimeClient(before) { ToMainThread = action => action(), MatchJoined = kept.SetResult };
        var connected = new TaskCompletionSource();
        first.SetupSocket();
        await first.Connect(connected.SetResult);
        await connected.Task.WaitAsync(TimeSpan.FromSeconds(10));
        await first.StartMatchMaking();
        await opponent.SearchAsync(1000);
        await opponent.JoinMatchedAsync();
        await opponent.SendAsync(MatchOpCodes.Handshake, new Quillrush.Referee.ClientData { FirebaseId = opponent.User.UserId });
        var matchId = await kept.Task.WaitAsync(TimeSpan.FromSeconds(10));
        await before.WaitForState("Intermission");

        // The game goes away mid-battle; the next start restores the session and has only the kept match id.
        first.ClientExiting();
        // Clears the shared client state that would survive inside one process, so the second
        // client starts as a restarted game would.
        NakamaRealTimeClient.ResetShared();
        CommonData.nakamaService = Service("unused");
        await CommonData.nakamaService.Authenticate();
        var heard = new Heard();
        var second = new NakamaRealTimeClient(heard) { ToMainThread = action => action() };
        var reconnected = new TaskCompletionSource();
        second.SetupSocket();
        await second.Connect(reconnected.SetResult);
        await reconnected.Task.WaitAsync(TimeSpan.FromSeconds(10));

        // Tried on the same connection as the real join below, which also shows that a refused
        // join leaves the client usable.
        Assert.False(await second.JoinMatchById("no-such-match."), "an unknown match refuses the join");
        Assert.True(await second.JoinMatchById(matchId), string.Join("\n", _log));
        var met = await heard.Opponents.Take();
        Assert.Equal(opponent.User.UserId, met.FirebaseId);
        // Either state will do, because the battle kept running while the game was away and the
        // intermission may be over.
        var state = await heard.WaitForState("Intermission", "Playing");
        Assert.Equal(7, state.Board.Count);
        Assert.True(await Eventually(() => second.OwnClientData != null), "the server sent the player's own hero back");
        // Health is keyed by game-server user id, not by Firebase id. Both sides are sorted
        // because the order of the keys doesn't matter, only that they are exactly these two
        // players.
        Assert.Equal(state.UserHealth.Keys.Order(), new[] { second.OwnClientData!.UserId, met.UserId }.Order());
        second.ClientExiting();
    }

    [Fact]
    public async Task Won_battles_reach_the_weekly_board_as_the_week_s_best_with_the_hero_s_name()
    {
        var player = await _backend.SignUpAsync();
        UseProfile(player.UserId);
        var service = Service(player.IdToken);

        Assert.Empty((await service.GetLeaderBoardEntries(NakamaService.WeeklyLeaderBoardId))!);
        await service.SubmitScoreToWeeklyLeaderBoard(45);
        // The lower score comes second on purpose: a board keeping the latest would show 30 and
        // one adding up would show 75, while the best stays 45.
        await service.SubmitScoreToWeeklyLeaderBoard(30);
        var entry = Assert.Single((await service.GetLeaderBoardEntries(NakamaService.WeeklyLeaderBoardId))!);

        Assert.Equal(("1", "45", "Wren", player.UserId), (entry.rank, entry.score, entry.leaderBoardEntryMetaData.displayName, entry.leaderBoardEntryMetaData.firebaseId));
        // The service logs a failure with this odd spelling, as the refused sign-in test shows, so
        // the text must match it exactly.
        Assert.DoesNotContain(_log, line => line.StartsWith("FAiled", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_daily_round_played_offline_reaches_the_day_s_board_once_the_server_answers_and_a_second_try_is_dropped()
    {
        var player = await _backend.SignUpAsync();
        UseProfile(player.UserId);
        // Uses the backend's clock, so that the game and the server agree on which day it is.
        var progress = new DailyProgress(Preferences.InMemory(), player.UserId, _backend.Clock, []);
        var round = new DailyRound(progress.Today, DailyBoard.Deal(progress.Today, ["CAT"]), _ => true);
        round.Submit("CAT");
        progress.Finish(round, out _);

        // Points the game at a local port where no backend listens, so sending fails and the round
        // must stay in Unsent.
        GameSettings.Current = new GameSettings { backendUrl = "http://127.0.0.1:9/" };
        await new DailyScoreSender(progress, Service(player.IdToken)).SendUnsent();
        Assert.Single(progress.Unsent);

        GameSettings.Current = new GameSettings { backendUrl = _backend.Host.BaseAddress.ToString() };
        var service = Service(player.IdToken);
        // A new sender and service, but the same progress object: the unsent round is carried over
        // from the failed attempt.
        await new DailyScoreSender(progress, service).SendUnsent();
        var standing = await service.GetDailyStanding(progress.Today);

        Assert.Empty(progress.Unsent);
        Assert.Equal("1", standing!.Rank);
        Assert.Equal(("Wren", round.Score.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            (standing.Best.Single().leaderBoardEntryMetaData.displayName, standing.Best.Single().score));
        // The day already has this player's round, so another score for it is refused, even though
        // it comes straight from the service and not through Unsent.
        Assert.Equal(DailySubmission.Refused, await service.SubmitDaily(new DailyScore { day = DailyProgress.Text(progress.Today), score = 1, words = 1 }));
    }

    [Fact]
    public async Task The_weekly_reset_s_reward_is_listed_whole_by_the_service_and_gone_after_its_delete()
    {
        var player = await _backend.SignUpAsync();
        UseProfile(player.UserId);
        var service = Service(player.IdToken);
        await service.SubmitScoreToWeeklyLeaderBoard(45);

        // Resets the board directly in the server's own services, so the test needn't wait for the
        // week to end. The score of 45 is the only one on it, so its player earns the reward.
        _backend.Host.Services.GetRequiredService<ServerLeaderboards>().Find(NakamaService.WeeklyLeaderBoardId)!.ResetNow();
        var listing = await service.FetchRewards();
        var reward = Assert.Single(listing.Rewards);
        await service.DeleteReward(reward);
        var after = await service.FetchRewards();

        Assert.True(listing.IsComplete);
        Assert.Equal(("GEMS", 50L, player.UserId), (reward.Reward.rewardType, reward.Reward.amount, reward.Reward.firebaseId));
        Assert.StartsWith(NakamaService.WeeklyLeaderBoardId + "-", reward.ApiStorageObject.key, StringComparison.Ordinal);
        // Checking IsComplete again matters: a refused listing is empty too, so a count of 0 alone
        // wouldn't prove the delete.
        Assert.Equal((true, 0), (after.IsComplete, after.Rewards.Count));
    }

    [Fact]
    public async Task A_refused_reward_listing_is_empty_and_not_complete()
    {
        var player = await _backend.SignUpAsync();
        UseProfile(player.UserId);
        var service = Service(player.IdToken);
        await service.Authenticate();
        // Changes the end of the token, which is part of its signature. The client can still read
        // the session from it, but the server rejects it with a 401.
        service.Session = Nakama.Session.Restore(service.Session!.AuthToken[..^4] + "AAAA");

        var listing = await service.FetchRewards();

        // Tells a failed listing from a player who has no rewards: both have a count of 0, but
        // only the latter is complete.
        Assert.Equal((false, 0), (listing.IsComplete, listing.Rewards.Count));
        Assert.Contains(_log, line => line.StartsWith("The storage listing of rewards was refused: 401", StringComparison.Ordinal));
    }

    /// <summary>
    /// Sets the static current profile, so it has to run before a service signs in. The name Wren
    /// given here is the one the leaderboard tests expect back.
    /// </summary>
    private static void UseProfile(string userId)
    {
        var profile = new DBStruct<UserData>(CommonData.DBUserTablePath, userId, new FileStore(Path.GetTempPath()));
        profile.Initialize(UserData.CreateNew(userId, "Wren"), pushData: false);
        CommonData.currentUser = profile;
    }

    /// <summary>
    /// Services made in one test share a session folder, so a later one can restore what an earlier
    /// one kept.
    /// </summary>
    private NakamaService Service(string idToken) => new()
    {
        IdToken = () => Task.FromResult<string?>(idToken),
        SessionFolder = Path.Combine(_folder, "game-server"),
    };

    /// <summary>
    /// Polls up to 100 times, 100 ms apart, so about 10 seconds. The condition is evaluated once
    /// more at the end, which counts a change during the last delay; it should therefore have no
    /// side effects.
    /// </summary>
    private static async Task<bool> Eventually(Func<bool> condition)
    {
        for (var i = 0; i < 100 && !condition(); i++)
        {
            await Task.Delay(100);
        }

        return condition();
    }

    private sealed class Heard : IRealTimeBattleDelegate
    {
        private readonly BlockingCollection<OnlineGameStateInfo> _states = [];

        public BlockingCollectionAsync<OnlineClientData> Opponents { get; } = new();

        public void OpponentClientDataReceived(OnlineClientData clientData) => Opponents.Add(clientData);

        public void WordResultReceived(Quillrush.Referee.WordFound wordFound)
        {
        }

        public void GameStateUpdateReceived(OnlineGameStateInfo gameStateInfo) => _states.Add(gameStateInfo);

        public void BattleDidEnd(Quillrush.Referee.BattleResults battleResults)
        {
        }

        public void SpellRefused(SpellRefusal refusal)
        {
        }

        /// <summary>
        /// Discards states until one has a wanted name. The 10 seconds apply to each state anew,
        /// not to the whole wait, so it times out only after a gap that long.
        /// </summary>
        public Task<OnlineGameStateInfo> WaitForState(params string[] states) => Task.Run(() =>
        {
            while (_states.TryTake(out var next, TimeSpan.FromSeconds(10)))
            {
                if (states.Contains(next.GameState))
                {
                    return next;
                }
            }

            throw new TimeoutException("no " + string.Join(" or ", states) + " state");
        });
    }

    private sealed class BlockingCollectionAsync<T>
    {
        private readonly BlockingCollection<T> _items = [];

        public void Add(T item) => _items.Add(item);

        /// <summary>
        /// Runs the blocking take on a pool thread and removes the item, so each call needs a new
        /// arrival; after 10 seconds without one the awaiting test fails.
        /// </summary>
        public Task<T> Take() => Task.Run(() => _items.TryTake(out var item, TimeSpan.FromSeconds(10)) ? item : throw new TimeoutException("nothing arrived"));
    }
}
