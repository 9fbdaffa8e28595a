using Quillrush.Server.Auth;
using Quillrush.Server.Database;
using Quillrush.Server.GameServer.Accounts;
using Quillrush.Server.GameServer.Battle;
using Quillrush.Server.GameServer.Leaderboards;
using Quillrush.Server.GameServer.Realtime;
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
        services.AddSingleton(provider => new ProfileHeroes(provider.GetRequiredService<RealtimeDatabase>(), provider.GetRequiredService<SpellBook>()));
        services.AddSingleton(provider =>
        {
            var accounts = provider.GetRequiredService<GameAccounts>();
            var words = provider.GetRequiredService<WordLists>();
            var heroes = provider.GetRequiredService<ProfileHeroes>();
            var spells = provider.GetRequiredService<SpellBook>();
            var battleLogger = provider.GetRequiredService<ILoggerFactory>().CreateLogger<BattleMatch>();
            return new RealtimeHub(
                (players, now) =>
                {
                    var random = new Random();
                    var services = new BattleServices(heroes, words, new BoardDealer(words.BoardWords, random).Deal, accounts, random, battleLogger, spells);
                    return new BattleMatch(players, services, options.Battle, now);
                },
                accounts.Rating, options.TimeProvider, provider.GetRequiredService<ILogger<RealtimeHub>>());
        });
        services.AddHostedService<MatchTicker>();
        services.AddSingleton(_ => new SocketRegistry(options.Sockets, options.Sockets.Total ?? Hosting.DescriptorBudget.Sockets(Hosting.DescriptorBudget.Limit())));
        services.AddSingleton(provider => new ServerLeaderboards([
            new ServerLeaderboard(LeaderboardDefinition.Weekly, new SqliteLeaderboardStore(provider.GetRequiredService<SqliteDatabase>()),
                options.WeeklyRewards ?? RankRewards.Load(RankRewards.PackagedWeeklyFile),
                new StorageRewardGrants(provider.GetRequiredService<StorageObjects>()), options.TimeProvider),
        ]));
        services.AddHostedService<LeaderboardResetTicker>();
    }
}
