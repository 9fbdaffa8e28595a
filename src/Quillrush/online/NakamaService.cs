using Nakama;
using Quillrush.Daily;
using Quillrush.Data;
using Quillrush.Engine.Core;
using Quillrush.Engine.Scene;
using Quillrush.Protocol;
using Quillrush.Services.Firebase;

namespace Quillrush.Services.Online;

/// <summary>
/// The game's one client of the game server: connection settings, the player's server session (restored
/// from its saved token while valid, else a new sign-in), the storage calls, the real-time socket and
/// the matchmaker request. The sign-in proves the player's id with the records backend's ID token.
/// </summary>
public sealed class NakamaService : Component, IRewardStore, IDailyScoreBoard
{
    public const string PrefKeyName = "nakama.session";
    public const string Scheme = "http";
    public const string IdTokenVariable = "firebaseIdToken";
    public const string WeeklyLeaderBoardId = "weekly_reward";
    public const string RewardsCollection = "rewards";

    /// <summary>The board of every entered player's rating, which the server scores itself.</summary>
    public const string RatingsLeaderBoardId = "ratings";

    public const int DefaultListCount = 50;
    public const int RewardsListLimit = 100;
    public const string RatingRpc = "rating";

    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(15) };

    private Client? _client;
    private int _server;
    /// <summary>
    /// Made once, on the first Authenticate, so a SessionFolder set after that has no effect.
    /// </summary>
    private SessionVault? _vault;

    /// <summary>
    /// A failed sign-in leaves the previous value in place, so a non-null session may still be an
    /// expired one.
    /// </summary>
    public ISession? Session { get; set; }

    /// <summary>The player's records-backend ID token; the signed-in one unless a test gives its own.</summary>
    public Func<Task<string?>> IdToken { get; set; } = () => CommonData.app?.Auth.GetIdTokenAsync() ?? Task.FromResult<string?>(null);

    /// <summary>Where the session token is kept between runs, encrypted at rest.</summary>
    public string SessionFolder { get; set; } = Path.Combine(DataFolder.PersistentDataPath, "game-server");

    public Client? ServerClient => _client;

    /// <summary>
    /// The game server in use stopped answering: the next one of the settings' list is used from now on (the session
    /// stays: every node of a cluster honours it). With one server, nothing changes.
    /// </summary>
    public void MoveToNextServer()
    {
        var count = GameSettings.Current.GameServerAddresses().Count;
        if (count < 2)
        {
            return;
        }

        _server = (_server + 1) % count;
        _client = ClientFor(_server);
        Logger.Warning($"Moving to the next game server: {_client.Host}:{_client.Port}");
    }

    private static Client ClientFor(int server)
    {
        var (host, port) = GameSettings.Current.GameServerAddresses()[server];
        return new Client(Scheme, host, port, GameSettings.Current.gameServerKey) { Timeout = 15 };
    }

    protected override void Start()
    {
        // With the services disabled or no main game, nothing signs in here, but the first call
        // that runs CheckSession still will.
        if (CommonData.mainGame?.NakamaServicesEnabled == true)
        {
            _ = Authenticate();
        }
    }

    public async Task Authenticate()
    {
        try
        {
            _client = ClientFor(_server);
            _vault ??= new SessionVault(SessionFolder);
            var stored = _vault.Load()?.RefreshToken ?? string.Empty;
            // A session signed with a key the embedded backend had to replace is refused: sign in anew.
            if (stored.Length > 0 && !GameSettings.Current.EmbeddedSigningKeyReplaced)
            {
                var restored = Nakama.Session.Restore(stored);
                if (!restored.IsExpired)
                {
                    Session = restored;
                    Logger.Debug(string.Format("Session Restored: {0}, {1}", restored.UserId, Describe(restored)));
                    return;
                }
            }

            var userId = CommonData.currentUser?.data.id ?? throw new InvalidOperationException("no player profile is loaded");
            var idToken = await IdToken() ?? throw new InvalidOperationException("the player is not signed in to the records backend");
            var session = await _client.AuthenticateCustomAsync(userId, userId, true,
                new Dictionary<string, string> { [IdTokenVariable] = idToken });
            Session = session;
            _vault.Save(new StoredSession(PrefKeyName, session.AuthToken));
            Logger.Debug(string.Format("New user: {0}, {1}", session.Created, Describe(session)));
        }
        catch (Exception e)
        {
            CommonData.mainGame?.topMessageBar?.DisplayMessage("Error",
                "There was a problem setting up certain services (1). Some features may be unavailable at this time.");
            Logger.Error("FAiled to setup nakama service: " + e.Message);
        }
    }

    /// <summary>
    /// Null means the request failed, while a response with no objects means the server listed
    /// none; callers must keep the two apart.
    /// </summary>
    public async Task<ListObjectsResponse?> ListObjectsRequest(string collection, int limit)
    {
        await CheckSession();
        try
        {
            var client = _client ?? throw new InvalidOperationException("the game-server client is not made");
            var session = Session ?? throw new InvalidOperationException("no game-server session");
            // No cursor is sent, so only the first page is read: at most limit objects owned by
            // the session's user.
            var address = string.Format("{0}://{1}:{2}/v2/storage/{3}?user_id={4}&limit={5}&", client.Scheme, client.Host, client.Port,
                collection, session.UserId, limit);
            Logger.Debug("Send List Objects Request: " + address);
            using var request = new HttpRequestMessage(HttpMethod.Get, address);
            // Set on each request because Http is shared by all instances and the token changes
            // with a new sign-in.
            request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + session.AuthToken);
            using var reply = await Http.SendAsync(request);

            // An error reply would read as an empty listing, and an empty listing lets claimed rewards be forgotten.
            if (!reply.IsSuccessStatusCode)
            {
                Logger.Error($"The storage listing of {collection} was refused: {(int)reply.StatusCode}");
                return null;
            }

            return JsonUtility.FromJson<ListObjectsResponse>(await reply.Content.ReadAsStringAsync());
        }
        catch (Exception e)
        {
            Logger.Error(e.Message);
            return null;
        }
    }

    public async Task<RewardListing> FetchRewards()
    {
        var rewards = new List<NakamaReward>();
        try
        {
            await CheckSession();
            if (await ListObjectsRequest(RewardsCollection, RewardsListLimit) is not { } response)
            {
                return RewardListing.Failed(rewards);
            }

            var objects = response.objects ?? [];
            foreach (var stored in objects)
            {
                // A value that cannot be parsed ends the loop, and the catch below returns a
                // failed listing holding the rewards read so far.
                rewards.Add(new NakamaReward { ApiStorageObject = stored, Reward = JsonUtility.FromJson<Reward>(stored.value) });
            }

            // The flag is true only for a short page: 37 objects give true, while 100 give false
            // because more may remain on the server.
            return new RewardListing(rewards, objects.Count < RewardsListLimit);
        }
        catch (Exception e)
        {
            Logger.Error(e.Message);
            return RewardListing.Failed(rewards);
        }
    }

    public async Task DeleteReward(NakamaReward reward)
    {
        await CheckSession();
        try
        {
            var stored = reward.ApiStorageObject;
            // Sending the listed version makes the delete conditional: the server refuses it if
            // the object has changed since it was listed.
            await _client!.DeleteStorageObjectsAsync(Session!,
                [new StorageObjectId { Collection = stored.collection, Key = stored.key, UserId = stored.userId, Version = stored.version }]);
        }
        catch (Exception e)
        {
            Logger.Error(e.Message);
        }
    }

    /// <summary>Writes the player's score of a won battle to the weekly board; the board keeps the week's best.</summary>
    public async Task SubmitScoreToWeeklyLeaderBoard(int score)
    {
        await CheckSession();
        try
        {
            await WriteOwnRecord(WeeklyLeaderBoardId, score);
        }
        catch (Exception e)
        {
            CommonData.mainGame?.topMessageBar?.DisplayMessage("Weekly LeaderBoard Error",
                "Unfortunately... there was a problem submitting to the weekly leader board.");
            Logger.Error("FAiled to ssubmit score to leaderboard: weekly_reward: " + e.Message);
        }
    }

    /// <summary>Enters the player, by name and avatar, on a board the server scores (the ratings); a failure is only logged.</summary>
    public async Task EnterLeaderBoard(string leaderBoardId)
    {
        await CheckSession();
        try
        {
            await WriteOwnRecord(leaderBoardId, 0);
        }
        catch (Exception e)
        {
            Logger.Error("Failed to enter the leaderboard " + leaderBoardId + ": " + e.Message);
        }
    }

    private async Task WriteOwnRecord(string leaderBoardId, int score)
    {
        await (_client ?? throw new InvalidOperationException("the game-server client is not made"))
            .WriteLeaderboardRecordAsync(Session!, leaderBoardId, score, 0, PlayerMetadata());
    }

    /// <summary>
    /// Writes a daily round's score (the word count as the subscore) to its day's board. A refusal (played already,
    /// a day no longer kept, a score the board cannot give) is final; anything else leaves the score for later.
    /// </summary>
    public async Task<DailySubmission> SubmitDaily(DailyScore score)
    {
        if (DailyProgress.Day(score.day) is not { } day)
        {
            Logger.Error("A daily score without a readable day is dropped: " + score.day);
            return DailySubmission.Refused;
        }

        try
        {
            await CheckSession();
            var client = _client ?? throw new InvalidOperationException("the game-server client is not made");
            await client.WriteLeaderboardRecordAsync(Session ?? throw new InvalidOperationException("no game-server session"),
                DailyBoard.LeaderboardId(day), score.score, score.words, PlayerMetadata(), ApiOperator.NO_OVERRIDE, new RetryConfiguration(1, 0));
            return DailySubmission.Taken;
        }
        catch (ApiResponseException e) when (e.StatusCode is 400 or 404)
        {
            Logger.Warning("The daily score of " + score.day + " was refused: " + e.Message);
            return DailySubmission.Refused;
        }
        catch (Exception e)
        {
            Logger.Warning("The daily score of " + score.day + " waits for the server: " + e.Message);
            return DailySubmission.Unreachable;
        }
    }

    /// <summary>A day's top 20 and the records around the player's own, the player's rank among them; absent on failure.</summary>
    public async Task<DailyStanding?> GetDailyStanding(DateOnly day, int top = 20, int around = 5)
    {
        try
        {
            await CheckSession();
            var client = _client ?? throw new InvalidOperationException("the game-server client is not made");
            var session = Session ?? throw new InvalidOperationException("no game-server session");
            var id = DailyBoard.LeaderboardId(day);
            var best = await client.ListLeaderboardRecordsAsync(session, id, [session.UserId], null, top);
            var neighbours = await client.ListLeaderboardRecordsAroundOwnerAsync(session, id, session.UserId, null, around);
            return new DailyStanding(Entries(best.Records), Entries(neighbours.Records), best.OwnerRecords.FirstOrDefault()?.Rank);
        }
        catch (Exception e)
        {
            Logger.Error("The daily board of " + DailyProgress.Text(day) + " could not be read: " + e.Message);
            return null;
        }
    }

    /// <summary>The first <paramref name="count"/> records of a board in rank order; records without metadata are left out; absent on failure.</summary>
    public async Task<List<LeaderBoardEntry>?> GetLeaderBoardEntries(string leaderBoardId, int count = DefaultListCount)
    {
        await CheckSession();
        try
        {
            var records = await (_client ?? throw new InvalidOperationException("the game-server client is not made"))
                .ListLeaderboardRecordsAsync(Session!, leaderBoardId, null, null, count);
            return Entries(records.Records);
        }
        catch (Exception e)
        {
            CommonData.mainGame?.topMessageBar?.DisplayMessage("Weekly LeaderBoard Error",
                "Unfortunately... there was a problem retrieving the weekly leader board! Please try again later.");
            Logger.Error("FAiled to retrieve from leaderboard: " + leaderBoardId + ": " + e.Message);
            return null;
        }
    }

    /// <summary>The records ranked around the player's own, the player's included; empty without a record, absent on failure.</summary>
    public async Task<List<LeaderBoardEntry>?> GetLeaderBoardNeighbours(string leaderBoardId, int count)
    {
        await CheckSession();
        try
        {
            var records = await (_client ?? throw new InvalidOperationException("the game-server client is not made"))
                .ListLeaderboardRecordsAroundOwnerAsync(Session!, leaderBoardId, Session!.UserId, null, count);
            return Entries(records.Records);
        }
        catch (Exception e)
        {
            Logger.Error("Failed to read the player's neighbours on " + leaderBoardId + ": " + e.Message);
            return null;
        }
    }

    /// <summary>The player's rating as the server keeps it (RPC "rating"), or none when it cannot be read.</summary>
    public async Task<int?> FetchRating()
    {
        await CheckSession();
        try
        {
            var client = _client ?? throw new InvalidOperationException("the game-server client is not made");
            var reply = await client.RpcAsync(Session ?? throw new InvalidOperationException("no game-server session"), RatingRpc);
            return JsonUtility.FromJson<RatingPayload>(reply.Payload).eloRank;
        }
        catch (Exception e)
        {
            Logger.Error("The server's rating could not be read: " + e.Message);
            return null;
        }
    }

    private static string PlayerMetadata()
    {
        var hero = CommonData.currentUser?.data ?? throw new InvalidOperationException("no player profile is loaded");
        return JsonUtility.ToJson(new LeaderBoardEntryMetaData { displayName = hero.name, firebaseId = hero.id, avatarId = hero.avatarId });
    }

    private static List<LeaderBoardEntry> Entries(IEnumerable<IApiLeaderboardRecord> records) =>
        [.. records.Where(r => !string.IsNullOrEmpty(r.Metadata)).Select(r => new LeaderBoardEntry
        {
            rank = r.Rank,
            score = r.Score,
            leaderBoardEntryMetaData = JsonUtility.FromJson<LeaderBoardEntryMetaData>(r.Metadata),
        })];

    /// <summary>
    /// Only creates the socket; connecting is the caller's step. Returns null until Authenticate
    /// has made the client.
    /// </summary>
    public ISocket? CreateSocket()
    {
        try
        {
            return Socket.From(_client ?? throw new InvalidOperationException("the game-server client is not made"));
        }
        catch (Exception e)
        {
            Logger.Error("Error creating socket: " + e.Message);
            return null;
        }
    }

    /// <summary>Enters the matchmaker with the hero's rating, accepting opponents up to <paramref name="halfWidth"/> either way (none: any).</summary>
    public async Task<IMatchmakerTicket> QueryMatchMaking(ISocket socket, int? halfWidth = RatingWindow)
    {
        var eloRank = CommonData.currentUser?.data.eloRank ?? 1000;
        var query = SearchWindow.Query(eloRank, halfWidth);
        Logger.Debug("Querying matchmaking pool like bam: " + query);
        return await socket.AddMatchmakerAsync(query, 2, 2, null, new Dictionary<string, double> { ["eloRank"] = eloRank });
    }

    /// <summary>How far either way from the hero's rating an opponent may be rated.</summary>
    public const int RatingWindow = 250;

    /// <summary>The ratings an opponent may have; no clamping at 0.</summary>
    public static (int Lowest, int Highest) RatingRange(int eloRank) => (eloRank - RatingWindow, eloRank + RatingWindow);

    public static string MatchmakingQuery(int eloRank) => SearchWindow.Query(eloRank, RatingWindow);

    /// <summary>The session, signed in again first when it has run out; raises when there is none to be had.</summary>
    public async Task<ISession> ValidSession()
    {
        await CheckSession();
        return Session ?? throw new InvalidOperationException("no game-server session");
    }

    /// <summary>Signs in first when there is no session or it has expired; the request goes on either way.</summary>
    private async Task CheckSession()
    {
        if (Session == null || Session.IsExpired)
        {
            await Authenticate();
        }
    }

    private static string Describe(ISession session) =>
        string.Format("user {0} ({1}), expires {2:u}", session.UserId, session.Username, DateTimeOffset.FromUnixTimeSeconds(session.ExpireTime));

    /// <summary>The "rating" RPC's answer.</summary>
    public sealed class RatingPayload
    {
        public int eloRank;
    }

    /// <summary>What every weekly record carries to show its player.</summary>
    public sealed class LeaderBoardEntryMetaData
    {
        /// <summary>
        /// These field names are the JSON keys stored with each record, so renaming one stops
        /// existing records from filling it.
        /// </summary>
        public string displayName = string.Empty;
        public string firebaseId = string.Empty;
        public int avatarId;
    }

    /// <summary>A day's board as the player sees it: the best, the player's neighbours, and the player's rank (none before a score).</summary>
    public sealed record DailyStanding(List<LeaderBoardEntry> Best, List<LeaderBoardEntry> Neighbours, string? Rank);

    /// <summary>One listed record of a game-server board, rank and score as the server gives them.</summary>
    public sealed class LeaderBoardEntry
    {
        /// <summary>
        /// Rank and score stay text as received; parse them before comparing, since "10" sorts
        /// before "9" as text.
        /// </summary>
        public string rank = string.Empty;
        public string score = string.Empty;
        public LeaderBoardEntryMetaData leaderBoardEntryMetaData = new();
    }
}
