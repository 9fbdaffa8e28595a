/*
 * Registers the game server's services and wires together those that need each other. Most are
 * factories run on first request, so a part may use one registered further down; the order of the
 * hosted services does count, as they start in it and stop in reverse. At the centre is the
 * RealtimeHub factory, which gives new matches their snapshot recorders, creates the SocialHub and
 * puts saved battles back before anyone receives the hub. The recorders feed BattleSnapshotWriter,
 * which writes to the IBattleSnapshotStore that ResumeLiveBattles reads at the next start.
 */
using Quillrush.Protocol;
using Quillrush.Server.Auth;
using Quillrush.Server.Database;
using Quillrush.Server.GameServer.Accounts;
using Quillrush.Server.GameServer.Battle;
using Quillrush.Server.GameServer.Leaderboards;
using Quillrush.Server.GameServer.Matches;
using Quillrush.Server.GameServer.Realtime;
using Quillrush.Server.GameServer.Seasons;
using Quillrush.Server.GameServer.Social;
using Quillrush.Server.GameServer.Storage;
using Quillrush.Server.Persistence;

namespace Quillrush.Server.GameServer;

/// <summary>The game server's parts, registered beside the realtime database's in the same process.</summary>
internal static class GameServerServices
{
    /// <summary>
    /// RecordDatabase, RealtimeDatabase, TokenService and HeroContent are used but not registered
    /// by this class, so the container must have them by the time a factory asks. Files such as the
    /// word lists are read on first request too, so a missing one fails there and not in this call.
    /// </summary>
    public static void Add(IServiceCollection services, BackendOptions options)
    {
        services.AddSingleton(provider => new SessionTokens(BackendOptions.LoadSigningKey(provider), options.TimeProvider));
        services.AddSingleton(provider => new IdentityCheck(provider.GetRequiredService<TokenService>()));
        services.AddSingleton(provider => new GameAccounts(provider.GetRequiredService<RecordDatabase>(), options.TimeProvider));
        services.AddSingleton(provider => new StorageObjects(provider.GetRequiredService<RecordDatabase>(), options.TimeProvider));
        services.AddSingleton(_ => WordLists.Load(options.ResolvedWordListFolder));
        services.AddSingleton(_ => SpellBook.Load(options.ResolvedContentFolder));
        services.AddSingleton(provider => new ProfileHeroes(provider.GetRequiredService<RealtimeDatabase>().Read, provider.GetRequiredService<SpellBook>(),
            provider.GetRequiredService<HeroContent>()));
        services.AddSingleton<IBattleSnapshotStore>(provider => new BattleSnapshotTable(provider.GetRequiredService<RecordDatabase>(),
            options.TimeProvider, provider.GetRequiredService<ILogger<BattleSnapshotTable>>()));
        // This and MatchOutcomes are singletons that the hosted services below resolve again, so
        // the instance the host runs is the one the matches write to. Hosting the type directly
        // would run a second writer whose queue stays empty.
        services.AddSingleton<BattleSnapshotWriter>();
        services.AddSingleton<MatchOutcomes>();
        AddSocial(services, options);
        // GameAccounts serves as the battles' rating book, so a rated end is recorded there, and
        // MatchOutcomes applies that end unless a caller of New or Resume passes its own.
        services.AddSingleton(provider => new BattleMaker(provider.GetRequiredService<ProfileHeroes>(), provider.GetRequiredService<WordLists>(),
            provider.GetRequiredService<SpellBook>(), provider.GetRequiredService<GameAccounts>(), new MatchEmotes(provider.GetRequiredService<Friendships>().Blocks),
            provider.GetRequiredService<MatchOutcomes>(), options.Battle, provider.GetRequiredService<ILogger<BattleMatch>>(), options.TimeProvider));
        services.AddSingleton(provider =>
        {
            var accounts = provider.GetRequiredService<GameAccounts>();
            var battles = provider.GetRequiredService<BattleMaker>();
            var writer = provider.GetRequiredService<BattleSnapshotWriter>();
            var hub = new RealtimeHub(
                id =>
                {
                    // The match has no referee yet: BattleMatch keeps the recorder and hands it to
                    // the referee in Init. The hub's id is the key of the saved row, so a later
                    // start can resume the battle under the same id.
                    var match = battles.New();
                    match.Recorder = writer.For(id);
                    return match;
                },
                accounts.Rating, options.TimeProvider, provider.GetRequiredService<ILogger<RealtimeHub>>(), provider.GetRequiredService<MatchOutcomes>());
            // A private match waits for its players as long as a challenge stands, then gives them the usual time to shake hands.
            var privateSettings = options.Battle with { JoinTimeout = PrivateMatches.JoinWindow + options.Battle.JoinTimeout };
            // The reference is dropped here because the hub holds the SocialHub in its Social
            // property, where the registration below picks it up.
            _ = new SocialHub(hub, provider.GetRequiredService<SocialServices>(), (rated, id) =>
            {
                // With rated false the battle still sends its results, but with rating changes of
                // 0 and no call to the rating book.
                var match = battles.New(privateSettings, rated);
                match.Recorder = writer.For(id);
                return match;
            }, options.TimeProvider);
            // Runs before the hub is returned, so whoever resolves it finds the saved battles
            // already in place. The first request for the hub therefore also waits for this
            // database read.
            ResumeLiveBattles(hub, provider.GetRequiredService<IBattleSnapshotStore>(), writer, battles, options,
                provider.GetRequiredService<ILogger<BattleMatch>>());
            return hub;
        });
        // Asking for the SocialHub builds the RealtimeHub first, saved battles included.
        services.AddSingleton(provider => (SocialHub)provider.GetRequiredService<RealtimeHub>().Social!);
        if (options.Cluster is null)
        {
            // A cluster's nodes serve their sockets through the cluster's hub instead (Cluster/ClusterRealtimeHub).
            services.AddSingleton<IRealtimeHub>(provider => provider.GetRequiredService<RealtimeHub>());
        }

        // Registered before the shutdown of the matches, so they stop after it and store what the last snapshots and ends hand over.
        services.AddHostedService(provider => provider.GetRequiredService<BattleSnapshotWriter>());
        services.AddHostedService(provider => provider.GetRequiredService<MatchOutcomes>());
        // Of these three, this one stops first, then MatchOutcomes, then the snapshot writer,
        // which closes its queue as it stops. A recorder's TryWrite after that returns false and
        // the snapshot is lost without an error, so keep this order.
        services.AddHostedService<MatchShutdown>();
        // A configured total wins; the process's descriptor limit is looked up only when none is
        // set.
        services.AddSingleton(_ => new SocketRegistry(options.Sockets, options.Sockets.Total ?? Hosting.DescriptorBudget.Sockets(Hosting.DescriptorBudget.Limit())));
        services.AddSingleton(provider =>
        {
            // The weekly and daily boards share this store, while the ratings board has its own,
            // built on GameAccounts, and grants no rewards.
            var store = new LeaderboardTables(provider.GetRequiredService<RecordDatabase>());
            var grants = new StorageRewardGrants(provider.GetRequiredService<StorageObjects>());
            return new ServerLeaderboards(
                [
                    new ServerLeaderboard(LeaderboardDefinition.Weekly, store, options.WeeklyRewards ?? RankRewards.Load(RankRewards.PackagedWeeklyFile),
                        grants, options.TimeProvider),
                    new ServerLeaderboard(LeaderboardDefinition.Ratings,
                        new RatingBoardStore(provider.GetRequiredService<RecordDatabase>(), provider.GetRequiredService<GameAccounts>()),
                        RankRewards.None, grants, options.TimeProvider),
                ],
                new DailyLeaderboards(provider.GetRequiredService<WordLists>(), store, options.TimeProvider));
        });
        services.AddSingleton<LeaderboardResets>();
        // With a cluster configured the ticker is not hosted here, though LeaderboardResets stays
        // available; the SeasonTicker below is hosted in both cases.
        if (options.Cluster is null)
        {
            services.AddHostedService<LeaderboardResetTicker>();
        }

        services.AddSingleton(provider => new SeasonLadder(
            new SeasonStore(provider.GetRequiredService<RecordDatabase>(), provider.GetRequiredService<GameAccounts>()),
            options.SeasonRewards ?? SeasonRewards.Load(SeasonRewards.PackagedFile),
            new StorageRewardGrants(provider.GetRequiredService<StorageObjects>()), options.TimeProvider));
        services.AddHostedService<SeasonTicker>();
    }

    /// <summary>Friends, friend codes, notifications, presence, match history and the players' cards.</summary>
    private static void AddSocial(IServiceCollection services, BackendOptions options)
    {
        services.AddSingleton<UserSockets>();
        services.AddSingleton(provider => new Notifications(new NotificationTable(provider.GetRequiredService<RecordDatabase>()),
            provider.GetRequiredService<UserSockets>(), options.TimeProvider));
        services.AddSingleton(provider => new Friendships(new FriendEdgeTable(provider.GetRequiredService<RecordDatabase>()),
            provider.GetRequiredService<GameAccounts>(), provider.GetRequiredService<Notifications>(), options.TimeProvider));
        services.AddSingleton(provider => new FriendCodes(new FriendCodeTable(provider.GetRequiredService<RecordDatabase>())));
        services.AddSingleton<ILastSeenStore>(provider => new LastSeenTable(provider.GetRequiredService<RecordDatabase>()));
        services.AddSingleton<IPlayerRecordStore>(provider => new PlayerRecordTable(provider.GetRequiredService<RecordDatabase>()));
        services.AddSingleton<MatchHistory>();
        services.AddSingleton<SocialServices>();
        services.AddSingleton(_ => HeroTitles.Load(options.ResolvedContentFolder));
        services.AddSingleton(provider => new PlayerCards(provider.GetRequiredService<ProfileHeroes>(), provider.GetRequiredService<HeroTitles>(),
            provider.GetRequiredService<GameAccounts>(), provider.GetRequiredService<IPlayerRecordStore>(), provider.GetRequiredService<Friendships>(),
            provider.GetRequiredService<ILastSeenStore>()));
        // SocialRpcs needs the SocialHub and so the RealtimeHub. Nothing the hub's factory
        // resolves, SocialServices included, may depend on SocialRpcs or SocialHub in turn, or the
        // factories would call each other in a circle.
        services.AddSingleton(provider => new SocialRpcs(provider.GetRequiredService<GameAccounts>(), provider.GetRequiredService<Friendships>(),
            provider.GetRequiredService<FriendCodes>(), provider.GetRequiredService<PlayerCards>(), provider.GetRequiredService<SocialHub>(),
            options.TimeProvider));
        // Runs on the system clock, so a TimeProvider set in the options does not move the
        // throttle's time.
        services.AddSingleton(_ => new RpcThrottle(TimeProvider.System));
    }

    /// <summary>The battles a stopped or killed server left under way wait for their players again.</summary>
    private static void ResumeLiveBattles(RealtimeHub hub, IBattleSnapshotStore store, BattleSnapshotWriter writer,
        BattleMaker battles, BackendOptions options, ILogger logger)
    {
        var now = options.TimeProvider.GetUtcNow();
        foreach (var (id, snapshot) in store.Live())
        {
            // Taken before the try because the catch needs it as well, to remove the row.
            var recorder = writer.For(id);
            try
            {
                // The battle comes back held until its players rejoin, on the server's usual
                // timings, even if it began as a private match with a longer join window.
                var match = battles.Resume(snapshot, now);
                match.Recorder = recorder;
                hub.Resume(id, match);
            }
            catch (InvalidDataException e)
            {
                // Live has already dropped rows with broken JSON; this catches snapshots that
                // parse but do not describe a battle that can go on. Other exceptions leave the
                // loop and fail the building of the hub.
                logger.LogWarning("The saved battle {Match} cannot go on ({Reason}); it is dropped", id, e.Message);
                // Queues a null for this id, which the writer turns into a delete; otherwise the
                // same row would be read and refused at every start. The queue is unbounded, so
                // this works even before the writer is running.
                recorder.Ended();
                continue;
            }

            logger.LogInformation("Battle {Match} resumed; waiting for its players", id);
        }
    }
}
