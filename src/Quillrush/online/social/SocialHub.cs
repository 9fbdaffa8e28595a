using System.Collections;
using Nakama;
using Quillrush.Engine.Core;
using Quillrush.Engine.Routines;
using Quillrush.Engine.Scene;
using Quillrush.State;
using Quillrush.UI;

namespace Quillrush.Services.Online;

/// <summary>
/// The social side of the running game: once the game server has a session it opens the presence socket (visible to
/// friends), lists the friends and the notifications kept while away, shows a challenge as a banner (and a desktop
/// notification while the window is in the background), and tells friends when the player is in an online battle.
/// </summary>
public sealed class SocialHub : Component
{
    public const int ConnectSeconds = 15;
    private static readonly TimeSpan ReconnectAfter = TimeSpan.FromSeconds(5);

    private readonly ChallengeAlert _alert = new(() => CommonData.mainGame?.localNotifications);
    private ISocket? _socket;
    private bool _inBattle;
    private bool _quitting;
    private ChallengeBanner? _banner;

    public FriendsService? Service { get; private set; }

    /// <summary>The online battle played last, for its results' Rematch and the opponent's card; taken by those results.</summary>
    public FinishedMatch? LastOnlineMatch { get; set; }

    /// <summary>Told on the main thread when a sent challenge was declined or lapsed (match id, words).</summary>
    public event Action<string, string>? ChallengeClosed;

    /// <summary>Told on the main thread when both asked for a rematch (the new match id).</summary>
    public event Action<string>? RematchReady;

    protected override void Start()
    {
        _banner = ChallengeBanner.Build(Context.Scene);
        _banner.Accepted = Accept;
        _banner.Declined = challenge => _ = Service?.DeclineChallenge(challenge);
        StartRoutine(ConnectWhenSignedIn());
    }

    protected override void Update()
    {
        var state = CommonData.mainGame?.stateManager.CurrentState();
        var inBattle = state is Gameplay { IsOnline: true };
        if (inBattle != _inBattle && Service != null)
        {
            _inBattle = inBattle;
            _ = Quietly(Service.SetStatus(inBattle ? FriendsService.BattleStatus : FriendsService.OnlineStatus), "status");
        }

        // A challenge waits while the player is in a battle or a search; the banner shows it everywhere else.
        var busy = state is Gameplay or MatchMakeMenu;
        _banner?.Show(busy ? null : Service?.Challenges.Current, TimeProvider.System.GetUtcNow());
    }

    protected override void OnApplicationFocus(bool hasFocus) => _alert.Focused = hasFocus;

    protected override void OnApplicationQuit()
    {
        _quitting = true;
        _ = _socket?.CloseAsync();
    }

    private IEnumerator ConnectWhenSignedIn()
    {
        while (CommonData.nakamaService is not { Session: not null, ServerClient: not null })
        {
            yield return Wait.RealSeconds(0.5f);
        }

        var connecting = Connect(CommonData.nakamaService);
        while (!connecting.IsCompleted)
        {
            yield return null;
        }
    }

    private async Task Connect(NakamaService nakama)
    {
        var mainThread = Context.MainThread;
        try
        {
            if (Service == null)
            {
                Service = new FriendsService(new NakamaSocialServer(nakama.ServerClient!, nakama.ValidSession), TimeProvider.System, mainThread.Post);
                Service.ChallengeArrived += Arrived;
                Service.ChallengeClosed += (matchId, words) => ChallengeClosed?.Invoke(matchId, words);
                Service.RematchReady += matchId => RematchReady?.Invoke(matchId);
                Service.News += (title, detail) =>
                {
                    Logger.Info($"{title}: {detail}");
                    CommonData.mainGame?.topMessageBar?.DisplayMessage(title, detail, Art.SpriteNames.IconHeart);
                };
            }

            var socket = nakama.CreateSocket() ?? throw new InvalidOperationException("no socket");
            socket.Closed += reason => mainThread.Post(() => Lost(socket));
            var social = new NakamaSocialSocket(socket);
            await socket.ConnectAsync(await nakama.ValidSession(), true, ConnectSeconds);
            _socket = socket;
            await Service.Attach(social);
            await Service.Refresh();
            await Service.ReadStoredNotices();
            Logger.Info($"Friends ready: {Service.Roster.Mutual.Count} friends, {Service.Roster.InvitesReceived.Count} invitations");
        }
        catch (Exception e)
        {
            Logger.Warning("The friends service could not start: " + e.Message);
            mainThread.Post(() => Lost(_socket));
        }
    }

    /// <summary>The presence socket dropped: a new one is tried a little later, so friends see the player again.</summary>
    private void Lost(ISocket? socket)
    {
        if (_quitting || socket != _socket)
        {
            return;
        }

        _socket = null;
        StartRoutine(ReconnectLater());
    }

    private IEnumerator ReconnectLater()
    {
        yield return Wait.RealSeconds((float)ReconnectAfter.TotalSeconds);
        if (!_quitting && _socket == null && CommonData.nakamaService is { } nakama)
        {
            _ = Connect(nakama);
        }
    }

    private void Arrived(Challenge challenge)
    {
        var told = _alert.Tell(challenge, DateTime.Now);
        Logger.Info($"Challenge from {challenge.FromName} ({challenge.Kind})" + (told ? ", told on the desktop" : string.Empty));
    }

    private void Accept(Challenge challenge)
    {
        Logger.Info($"Challenge from {challenge.FromName} accepted");
        _ = Service?.Forget(challenge);
        CommonData.mainGame?.stateManager.PushState(new MatchMakeMenu(privateMatch: new PrivateMatch(challenge.MatchId, challenge.FromName, challenge.ExpiresAt, false)));
    }

    private static async Task Quietly(Task task, string what)
    {
        try
        {
            await task;
        }
        catch (Exception e)
        {
            Logger.Warning($"The {what} update did not reach the server: " + e.Message);
        }
    }
}

/// <summary>An online battle: its match id and the opponent (the id for the calls only).</summary>
public sealed record FinishedMatch(string MatchId, string OpponentUserId, string OpponentName);

/// <summary>A friend's private match to join: whose it is, when it lapses, and whether this player sent the challenge.</summary>
public sealed record PrivateMatch(string MatchId, string OpponentName, DateTimeOffset ExpiresAt, bool IsChallenger);
