/*
 * Brings a game client and a plain opponent into one battle and returns once the first
 * intermission is heard. It signs a player up, fills the static profile and service that the
 * client works from, connects, and lets both sides search. Any failed step or timeout throws, so a
 * caller gets either a running battle or an exception.
 */
using Quillrush.Database;
using Quillrush.Model;
using Quillrush.Protocol;
using Quillrush.Server.Tests.GameServer;
using Quillrush.Services.Online;

namespace Quillrush.Server.Tests.Game;

/// <summary>A battle of the game's own match client against a plain opponent on the real client library.</summary>
internal static class GameClientBattle
{
    /// <summary>The game's client, signed up and in at <paramref name="clientServer"/>, matched with a plain opponent of <paramref name="opponentServer"/>; the first intermission has begun.</summary>
    public static async Task<(NakamaRealTimeClient Client, OnlinePlayer Opponent, string MatchId)> StartAsync(Uri clientServer, Uri opponentServer,
        string folder, HeardBattle heard)
    {
        var player = await OnlinePlayer.SignUpAsync(clientServer, BackendOptions.DefaultApiKey);
        var profile = new DBStruct<UserData>(CommonData.DBUserTablePath, player.UserId, new FileStore(folder));
        profile.Initialize(UserData.CreateNew(player.UserId, "Wren"), pushData: false);
        CommonData.currentUser = profile;
        CommonData.nakamaService = new NakamaService
        {
            IdToken = () => Task.FromResult<string?>(player.IdToken),
            SessionFolder = Path.Combine(folder, "game-server"),
        };
        await CommonData.nakamaService.Authenticate();
        // Completed with TrySetResult, which tolerates a repeated MatchJoined call; SetResult
        // would throw on the second.
        var joined = new TaskCompletionSource<string>();
        // Callbacks run at once on the calling thread, as a test has no main loop to queue them
        // on.
        var client = new NakamaRealTimeClient(heard) { ToMainThread = action => action(), MatchJoined = id => joined.TrySetResult(id) };
        var connected = new TaskCompletionSource();
        client.SetupSocket();
        await client.Connect(connected.SetResult);
        await connected.Task.WaitAsync(TimeSpan.FromSeconds(10));
        await client.StartMatchMaking();
        var opponent = await OnlinePlayer.JoinAsync(opponentServer, BackendOptions.DefaultApiKey);
        await opponent.SearchAsync(1000);
        await opponent.JoinMatchedAsync();
        await opponent.SendAsync(MatchOpCodes.Handshake, new Quillrush.Referee.ClientData { FirebaseId = opponent.User.UserId });
        var matchId = await joined.Task.WaitAsync(TimeSpan.FromSeconds(10));
        // Takes the states up to and including this one out of heard, so the caller's next WaitFor
        // sees only later ones.
        await heard.WaitFor(s => s.GameState == "Intermission", TimeSpan.FromSeconds(10));
        return (client, opponent, matchId);
    }
}
