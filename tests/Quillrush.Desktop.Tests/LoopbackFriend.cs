using System.Text.Json.Nodes;
using Nakama;
using Quillrush.Protocol;
using Quillrush.Server;
using Quillrush.Services.Online;

namespace Quillrush.Desktop.Tests;

/// <summary>A second player on the real game-server client beside a window: signed up on the records backend under a hero name, signed in to the game server.</summary>
internal sealed class LoopbackFriend
{
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(30) };

    private LoopbackFriend(string name, Client client, ISession session)
    {
        Name = name;
        Client = client;
        Session = session;
    }

    private const int Avatar = 7;

    public string Name { get; }
    public Client Client { get; }
    public ISession Session { get; }

    public static async Task<LoopbackFriend> JoinAsync(Uri backend, string name)
    {
        using var signUp = await Http.PostAsync(new Uri(backend, $"identitytoolkit/v1/accounts:signUp?key={BackendOptions.DefaultApiKey}"),
            new StringContent("{\"returnSecureToken\":true}"));
        signUp.EnsureSuccessStatusCode();
        var account = JsonNode.Parse(await signUp.Content.ReadAsStringAsync())!;
        var (userId, idToken) = ((string)account["localId"]!, (string)account["idToken"]!);
        var hero = HeroContent.Load(Path.Combine(AppContext.BaseDirectory, "content")).Heroes[Avatar];
        var profile = new JsonObject
        {
            ["id"] = userId,
            ["name"] = name,
            ["avatarId"] = Avatar,
            ["level"] = 1,
            ["healthPoints"] = hero.Health,
            ["attack"] = hero.Attack,
            ["defense"] = hero.Defense,
        };
        using var put = await Http.PutAsync(new Uri(backend, $"db/DB_Users/{userId}.json?auth={idToken}"), new StringContent(profile.ToJsonString()));
        put.EnsureSuccessStatusCode();

        var client = new Client("http", backend.Host, backend.Port, BackendOptions.DefaultGameServerKey) { Timeout = 10 };
        var session = await client.AuthenticateCustomAsync(userId, userId, true, new Dictionary<string, string> { ["firebaseIdToken"] = idToken });
        return new LoopbackFriend(name, client, session);
    }

    /// <summary>The code the window types to invite this player.</summary>
    public async Task<string> FriendCodeAsync() =>
        (string)JsonNode.Parse((await Client.RpcAsync(Session, "friend_code")).Payload)!["code"]!;

    /// <summary>Today's daily score, written as the game writes it: the word count as the subscore, the hero in the metadata.</summary>
    public Task SubmitDailyAsync(int score, int words) =>
        Client.WriteLeaderboardRecordAsync(Session, DailyBoard.LeaderboardId(DailyBoard.Today(TimeProvider.System)), score, words,
            new JsonObject { ["displayName"] = Name, ["firebaseId"] = Session.UserId, ["avatarId"] = Avatar }.ToJsonString());

    /// <summary>Accepts every invitation waiting, as adding the inviters back does.</summary>
    public async Task AcceptInvitationsAsync()
    {
        var invitations = (await Client.ListFriendsAsync(Session, (int)FriendRelation.InviteReceived, 100, null)).Friends.Select(f => f.User.Id).ToArray();
        Assert.NotEmpty(invitations);
        await Client.AddFriendsAsync(Session, invitations);
    }
}
