using Quillrush.Protocol;
using Quillrush.Server.Auth;
using Quillrush.Server.Database;
using Quillrush.Server.GameServer.Accounts;
using Quillrush.Server.GameServer.Battle;
using Quillrush.Server.GameServer.Leaderboards;
using Quillrush.Server.GameServer.Matches;
using Quillrush.Server.GameServer.Realtime;
using Quillrush.Server.GameServer.Seasons;
using Quillrush.Server.GameServer.Storage;
using Quillrush.Server.Persistence;

namespace Quillrush.Server.GameServer;

/// <summary>The game server's parts, registered beside the realtime database's in the same process.</summary>
internal static class GameServerServices
{
    public static void Add(IServiceCollection services, BackendOptions options)
    {
        services.AddSingleton(provider => new SessionTokens(BackendOptions.LoadSigningKey(provider), options.TimeProvider));
        services.AddSingleton(provider => new IdentityCheck(provider.GetRequiredService<TokenService>()));
        services.AddSingleton(provider => new GameAccounts(provider.GetRequiredService<SqliteDatabase>(), options.TimeProvider));
        services.AddSingleton(provider => new StorageObjects(provider.GetRequiredService<SqliteDatabase>(), options.TimeProvider));
        services.AddSingleton(_ => WordLists.Load(options.ResolvedWordListFolder));
        services.AddSingleton(_ => SpellBook.Load(options.ResolvedContentFolder));
        services.AddSingleton(provider => new ProfileHeroes(provider.GetRequiredService<RealtimeDatabase>().Read, provider.GetRequiredService<SpellBook>(),
            provider.GetRequiredService<HeroContent>()));
        services.AddSingleton<IBattleSnapshotStore>(provider => new SqliteBattleSnapshots(provider.GetRequiredService<SqliteDatabase>(),
            options.TimeProvider, provider.GetRequiredService<ILogger<SqliteBattleSnapshots>>()));
        services.AddSingleton<BattleSnapshotWriter>();
        services.AddSingleton<MatchOutcomes>();
        services.AddSingleton(provider =>
        {
            var accounts = provider.GetRequiredService<GameAccounts>();
            var words = provider.GetRequiredService<WordLists>();
            var heroes = provider.GetRequiredService<ProfileHeroes>();
            var spells = provider.GetRequiredService<SpellBook>();
            var writer = provider.GetRequiredService<BattleSnapshotWriter>();
            var battleLogger = provider.GetRequiredService<ILoggerFactory>().CreateLogger<BattleMatch>();
            var battleFaults = new FaultLog(battleLogger, options.TimeProvider);
            var outcomes = provider.GetRequiredService<MatchOutcomes>();
            BattleServices NewServices()
            {
                var random = new Random();
                return new BattleServices(heroes, words, new BoardDealer(words.BoardWords, random).Deal, accounts, random, battleLogger, spells)
                {
                    Faults = battleFaults,
                    Outcomes = outcomes,
                };
            }

            var hub = new RealtimeHub(
                id => new BattleMatch(NewServices(), options.Battle) { Recorder = writer.For(id) },
                accounts.Rating, options.TimeProvider, provider.GetRequiredService<ILogger<RealtimeHub>>());
            ResumeLiveBattles(hub, provider.GetRequiredService<IBattleSnapshotStore>(), writer, NewServices, options, battleLogger);
            return hub;
        });
        // Registered before the shutdown of the matches, so they stop after it and store what the last snapshots and ends hand over.
        services.AddHostedService(provider => provider.GetRequiredService<BattleSnapshotWriter>());
        services.AddHostedService(provider => provider.GetRequiredService<MatchOutcomes>());
        services.AddHostedService<MatchShutdown>();
        services.AddSingleton(_ => new SocketRegistry(options.Sockets, options.Sockets.Total ?? Hosting.DescriptorBudget.Sockets(Hosting.DescriptorBudget.Limit())));
        services.AddSingleton(provider =>
        {
            var store = new SqliteLeaderboardStore(provider.GetRequiredService<SqliteDatabase>());
            var grants = new StorageRewardGrants(provider.GetRequiredService<StorageObjects>());
            return new ServerLeaderboards(
                [
                    new ServerLeaderboard(LeaderboardDefinition.Weekly, store, options.WeeklyRewards ?? RankRewards.Load(RankRewards.PackagedWeeklyFile),
                        grants, options.TimeProvider),
                    new ServerLeaderboard(LeaderboardDefinition.Ratings,
                        new RatingBoardStore(provider.GetRequiredService<SqliteDatabase>(), provider.GetRequiredService<GameAccounts>()),
                        RankRewards.None, grants, options.TimeProvider),
                ],
                new DailyLeaderboards(provider.GetRequiredService<WordLists>(), store, options.TimeProvider));
        });
        services.AddHostedService<LeaderboardResetTicker>();
        services.AddSingleton(provider => new SeasonLadder(
            new SqliteSeasonStore(provider.GetRequiredService<SqliteDatabase>(), provider.GetRequiredService<GameAccounts>()),
            options.SeasonRewards ?? SeasonRewards.Load(SeasonRewards.PackagedFile),
            new StorageRewardGrants(provider.GetRequiredService<StorageObjects>()), options.TimeProvider));
        services.AddHostedService<SeasonTicker>();
    }

    /// <summary>The battles a stopped or killed server left under way wait for their players again.</summary>
    private static void ResumeLiveBattles(RealtimeHub hub, IBattleSnapshotStore store, BattleSnapshotWriter writer,
        Func<BattleServices> newServices, BackendOptions options, ILogger logger)
    {
        var now = options.TimeProvider.GetUtcNow();
        foreach (var (id, snapshot) in store.Live())
        {
            var recorder = writer.For(id);
            try
            {
                var match = BattleMatch.Resume(snapshot, newServices(), options.Battle, now);
                match.Recorder = recorder;
                hub.Resume(id, match);
            }
            catch (InvalidDataException e)
            {
                logger.LogWarning("The saved battle {Match} cannot go on ({Reason}); it is dropped", id, e.Message);
                recorder.Ended();
                continue;
            }

            logger.LogInformation("Battle {Match} resumed; waiting for its players", id);
        }
    }
}
