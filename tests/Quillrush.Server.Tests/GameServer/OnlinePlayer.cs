using System.Collections.Concurrent;
using System.Text;
using System.Text.Json.Nodes;
using Nakama;
using Quillrush.Protocol;
using Quillrush.Server.Tests.Support;

namespace Quillrush.Server.Tests.GameServer;

/// <summary>A player on the real game-server client: signed up on the records backend, signed in to the game server, its socket's events kept in order.</summary>
internal sealed class OnlinePlayer : IAsyncDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly ConcurrentQueue<IMatchState> _states = new();
    private readonly ConcurrentQueue<IMatchmakerMatched> _matched = new();
    private readonly ConcurrentQueue<IApiNotification> _notifications = new();
    private readonly ConcurrentQueue<IStatusPresenceEvent> _statuses = new();

    private OnlinePlayer(TestUser user, Nakama.Client client, ISession session, ISocket socket)
    {
        User = user;
        Client = client;
        Session = session;
        Socket = socket;
        socket.ReceivedMatchState += _states.Enqueue;
        socket.ReceivedMatchmakerMatched += _matched.Enqueue;
        socket.ReceivedNotification += _notifications.Enqueue;
        socket.ReceivedStatusPresence += _statuses.Enqueue;
    }

    public TestUser User { get; }
    public Nakama.Client Client { get; }
    public ISession Session { get; }
    public ISocket Socket { get; }
    public IMatch? Match { get; private set; }

    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(30) };

    public static Nakama.Client GameServerClient(BackendFixture backend) => GameServerClient(backend.Host.BaseAddress);

    public static Nakama.Client GameServerClient(Uri address) =>
        new("http", address.Host, address.Port, BackendOptions.DefaultGameServerKey) { Timeout = 10 };

    /// <summary>Ember Nib with every attack skill: 34 health, 139 attack, 70 defense, so a battle ends in a few words.</summary>
    public static readonly HeroStats Stats = new(34, 139, 70);

    private const int EmberNib = 7;

    /// <summary>
    /// Signs up, stores the profile of a hero honest play can build (and an inventory with the card equipped in slot
    /// 0, when one is named), signs in to the game server with the ID token and connects the socket.
    /// </summary>
    public static Task<OnlinePlayer> JoinAsync(BackendFixture backend, string? equippedCard = null) =>
        JoinAsync(backend.Host.BaseAddress, BackendFixture.ApiKey, equippedCard);

    /// <summary>As above, on the backend at this address with this web API key.</summary>
    public static async Task<OnlinePlayer> JoinAsync(Uri address, string apiKey, string? equippedCard = null)
    {
        var user = await SignUpAsync(address, apiKey);
        var content = HeroContent.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        var hero = content.Heroes[EmberNib];
        var attackSkills = content.Skills.Where(s => s.Value.SkillType == HeroStats.AttackSkill)
            .Select(s => (JsonNode)new JsonObject { ["id"] = s.Key, ["name"] = s.Key, ["boost"] = s.Value.Boost, ["skillType"] = s.Value.SkillType });
        var profile = new JsonObject
        {
            ["id"] = user.UserId,
            ["name"] = "Hero " + user.UserId[..4],
            ["avatarId"] = EmberNib,
            ["level"] = 1,
            ["skills"] = new JsonArray([.. attackSkills]),
            ["healthPoints"] = hero.Health,
            ["attack"] = hero.Attack,
            ["defense"] = hero.Defense,
        };
        await PutAsync(address, $"DB_Users/{user.UserId}", user.IdToken, profile);
        if (equippedCard != null)
        {
            var card = new JsonObject { ["itemIdentifier"] = equippedCard, ["level"] = 1, ["quantity"] = 1, ["isNew"] = false };
            var inventory = new JsonObject
            {
                ["userId"] = user.UserId,
                ["inventoryState"] = new JsonObject
                {
                    ["cardSlotQuantity"] = 3,
                    ["cardInventory"] = new JsonArray(card),
                    ["cardsFound"] = new JsonArray(card.DeepClone()),
                },
            };
            await PutAsync(address, $"DB_Inventory/{user.UserId}", user.IdToken, inventory);
        }

        var client = GameServerClient(address);
        var session = await client.AuthenticateCustomAsync(user.UserId, user.UserId, true,
            new Dictionary<string, string> { ["firebaseIdToken"] = user.IdToken });
        var socket = Nakama.Socket.From(client);
        await socket.ConnectAsync(session, false, 30);
        // One round trip: the server has taken the socket in, so what is sent to the player from now on reaches it.
        await socket.UnfollowUsersAsync(Array.Empty<string>());
        return new OnlinePlayer(user, client, session, socket);
    }

    /// <summary>A new anonymous player of the records backend at this address.</summary>
    public static async Task<TestUser> SignUpAsync(Uri address, string apiKey)
    {
        using var signUp = await Http.PostAsync(new Uri(address, $"identitytoolkit/v1/accounts:signUp?key={apiKey}"),
            new StringContent("{\"returnSecureToken\":true}"));
        signUp.EnsureSuccessStatusCode();
        var account = JsonNode.Parse(await signUp.Content.ReadAsStringAsync())!;
        return new TestUser((string)account["localId"]!, (string)account["idToken"]!, (string)account["refreshToken"]!);
    }

    private static async Task PutAsync(Uri address, string path, string idToken, JsonObject record)
    {
        using var response = await Http.PutAsync(new Uri(address, $"db/{path}.json?auth={idToken}"), new StringContent(record.ToJsonString()));
        Assert.Equal(200, (int)response.StatusCode);
    }

    /// <summary>
    /// The rating comes from the test, not from the player's records. A rating of 1000 searches 750
    /// to 1250, for a group of exactly two.
    /// </summary>
    public Task<IMatchmakerTicket> SearchAsync(int rating) =>
        Socket.AddMatchmakerAsync($"+properties.eloRank:>={rating - 250} +properties.eloRank:<={rating + 250}", 2, 2, null,
            new Dictionary<string, double> { ["eloRank"] = rating });

    public async Task<IMatch> JoinMatchedAsync() => await JoinAsync(await NextMatchedAsync());

    public Task<IMatchmakerMatched> NextMatchedAsync() => Next(_matched, _ => true);

    public async Task<IMatch> JoinAsync(IMatchmakerMatched matched)
    {
        Match = await Socket.JoinMatchAsync(matched);
        return Match;
    }

    /// <summary>
    /// This looks without taking, so it turns false again once JoinMatchedAsync has consumed the
    /// event.
    /// </summary>
    public bool WasMatched => !_matched.IsEmpty;

    /// <summary>Joins a match the server made by id (a challenge, a rematch).</summary>
    public async Task<IMatch> JoinAsync(string matchId)
    {
        Match = await Socket.JoinMatchAsync(matchId);
        return Match;
    }

    /// <summary>The next notification of this code to arrive on the socket; earlier ones are passed over.</summary>
    public Task<IApiNotification> NextNotificationAsync(int code) => Next(_notifications, n => n.Code == code);

    /// <summary>The next presence change on the socket that satisfies the condition.</summary>
    public Task<IStatusPresenceEvent> NextStatusAsync(Func<IStatusPresenceEvent, bool> condition) => Next(_statuses, condition);

    /// <summary>Every presence change waiting now, taken from the queue.</summary>
    public List<IStatusPresenceEvent> ReceivedStatuses()
    {
        var taken = new List<IStatusPresenceEvent>();
        while (_statuses.TryDequeue(out var status))
        {
            taken.Add(status);
        }

        return taken;
    }

    public Task SendAsync(long opCode, object record) =>
        Socket.SendMatchStateAsync(Match!.Id, opCode, BattleJson.Encode(record));

    /// <summary>The next message of this op code that satisfies the condition; earlier ones are passed over.</summary>
    public async Task<JsonObject> NextAsync(long opCode, Func<JsonObject, bool>? condition = null)
    {
        // The op code is tested first, so the condition never has to cope with another message's
        // shape. Messages passed over are dropped whatever their op code: waiting for a WordResult
        // also discards a GameStateUpdate queued before it.
        var state = await Next(_states, s => s.OpCode == opCode && (condition?.Invoke(Parse(s)) ?? true));
        return Parse(state);
    }

    /// <summary>Every message up to the next of this op code, that one last: what the server sent before its answer.</summary>
    public async Task<List<(long OpCode, JsonObject Body)>> UntilAsync(long opCode)
    {
        var passed = new List<(long, JsonObject)>();
        await Next(_states, s =>
        {
            passed.Add((s.OpCode, Parse(s)));
            return s.OpCode == opCode;
        });
        return passed;
    }

    /// <summary>The same signed-in player on a new socket, as after a dropped connection.</summary>
    public async Task<OnlinePlayer> ReconnectAsync()
    {
        var socket = Nakama.Socket.From(Client);
        await socket.ConnectAsync(Session, false, 30);
        // The new player starts with empty queues. It knows the match but has not joined it on
        // this socket; the caller must do that before sending.
        return new OnlinePlayer(User, Client, Session, socket) { Match = Match };
    }

    /// <summary>The same signed-in player on a socket of another node of a cluster, as after its own node was lost.</summary>
    public static async Task<OnlinePlayer> SignInAsync(Uri node, OnlinePlayer player)
    {
        var client = GameServerClient(node);
        var socket = Nakama.Socket.From(client);
        await socket.ConnectAsync(player.Session, false, 30);
        return new OnlinePlayer(player.User, client, player.Session, socket) { Match = player.Match };
    }

    /// <summary>Every message of this op code waiting now, taken from the queue.</summary>
    public List<JsonObject> Received(long opCode)
    {
        // The queue is emptied completely, so messages with other op codes are lost too.
        var taken = new List<JsonObject>();
        while (_states.TryDequeue(out var state))
        {
            if (state.OpCode == opCode)
            {
                taken.Add(Parse(state));
            }
        }

        return taken;
    }

    public async ValueTask DisposeAsync() => await Socket.CloseAsync();

    private static JsonObject Parse(IMatchState state) => JsonNode.Parse(Encoding.UTF8.GetString(state.State))!.AsObject();

    /// <summary>
    /// Polls every 10 ms until an item passes the test or the deadline goes by. Items that fail the
    /// test are not put back.
    /// </summary>
    private static async Task<T> Next<T>(ConcurrentQueue<T> queue, Func<T, bool> wanted)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < deadline)
        {
            while (queue.TryDequeue(out var item))
            {
                if (wanted(item))
                {
                    return item;
                }
            }

            await Task.Delay(10);
        }

        throw new TimeoutException($"no {typeof(T).Name} arrived within {Patience.TotalSeconds} s");
    }
}
