using System.Collections;
using Nakama;
using Quillrush.Engine.Core;
using Quillrush.Engine.Routines;
using Quillrush.Engine.Scene;
using Quillrush.Model;
using Quillrush.Protocol;
using Quillrush.Referee;
using Quillrush.Services.Online;
using Quillrush.Story;
using Quillrush.UI.Menus;

namespace Quillrush.State;

/// <summary>
/// The matchmaking screen: connects a new real-time client, enters the matchmaker with a rating window
/// around the hero's rating, shows the search with cycling dots and the ratings searched, and once both
/// handshakes are in swaps itself for the online battle, handing the connected client over. A search that
/// goes on long tells the player nobody has come and lets them wait on or practise against the computer
/// (<see cref="PracticeBattle"/>). Cancel leaves at any time. Given a
/// match id (a battle the game was closed in), it rejoins that match instead of searching; given a friend's
/// private match (a challenge), it joins that one and waits for the friend until the challenge lapses.
/// </summary>
public sealed class MatchMakeMenu(string? rejoinMatchId = null, PrivateMatch? privateMatch = null) : BaseState
{
    public const float ObserverSeconds = 8f;

    /// <summary>How long the search goes on before the player is told no opponent has come and offered a practice battle.</summary>
    public const float NoOpponentSeconds = 20f;
    public const int DefaultAvatarId = 101;
    public const string RejoinFailedTitle = "Online battle";
    public const string RejoinFailedDetail = "Your online battle could not be rejoined in time.";

    private RealTimeClientDelegate _battleDelegate = null!;
    private NakamaRealTimeClient _realTimeClient = null!;
    private MatchMakeMenuGUI? _menuComponent;
    private IMatchmakerTicket? _ticket;
    private string _matchMakingMessage = string.Empty;
    private Routine? _noOpponentNotice;
    private ClientData? _opponent;
    private PracticeBattle? _practice;
    private WideningSearch? _search;
    private bool _waitingForFriend;

    public string Status => _matchMakingMessage;

    public NakamaRealTimeClient RealTimeClient => _realTimeClient;

    /// <summary>Takes the scene's shared delegate and makes this visit's match client, its events handed to the main thread.</summary>
    public override void Initialize()
    {
        _menuComponent ??= SpawnUI<MatchMakeMenuGUI>(StringConstants.TemplateMatchMakeMenu);
        _battleDelegate = RealTimeClientDelegate.In(Context.Scene);
        _battleDelegate.OpponentClientDataReceivedEvent += OpponentFound;
        _battleDelegate.GameStateUpdateReceivedEvent += MatchClosedBeforeStart;
        var mainThread = Context.MainThread;
        if (rejoinMatchId != null)
        {
            Logger.Warning("Rejoining the online battle " + rejoinMatchId);
        }

        var preferences = Context.Preferences;
        var profileId = CommonData.currentUser?.data.id ?? string.Empty;
        _realTimeClient = new NakamaRealTimeClient(_battleDelegate)
        {
            ToMainThread = action => mainThread.Post(action),
            MatchJoined = matchId => LiveMatch.Store(preferences, profileId, matchId),
            ConnectionLost = () => LiveMatch.MarkStranded(preferences),
        };
        if (_realTimeClient.SetupSocket() != null)
        {
            RoutineRunner.In(Context.Scene).StartRoutine(rejoinMatchId == null ? Await(_realTimeClient.Connect(OnSocketConnect)) : ConnectWhenSignedIn());
            SetStatus(rejoinMatchId != null ? "Rejoining your battle" : privateMatch != null ? "Joining " + privateMatch.OpponentName + "'s battle" : "Connecting");
            if (privateMatch != null && CommonData.socialHub is { } hub)
            {
                hub.ChallengeClosed += PrivateMatchClosed;
            }

            ShowUI();
        }
        else
        {
            CommonData.mainGame?.topMessageBar?.DisplayMessage("Server Error", "Failed to setup a real-time socket. Please try again later.");
            if (rejoinMatchId != null)
            {
                GiveUpRejoin();
            }

            manager.PopState();
        }
    }

    public override void Update()
    {
        _menuComponent?.SetMessage(WithDots(_matchMakingMessage, Context.Clock.RealtimeNow));
        _search?.Tick();
        if (privateMatch is { IsChallenger: true } waiting && _waitingForFriend)
        {
            _matchMakingMessage = $"{Challenge.TimeLeftUntil(waiting.ExpiresAt, TimeProvider.System.GetUtcNow())} · Waiting for {waiting.OpponentName}";
        }

        if (privateMatch != null && _opponent == null && manager.CurrentState() == this && TimeProvider.System.GetUtcNow() >= privateMatch.ExpiresAt
            && !_realTimeClient.IsMatchLive())
        {
            PrivateMatchClosed(privateMatch.MatchId, privateMatch.IsChallenger ? "Your challenge was not answered in time." : "The challenge has lapsed.");
            return;
        }

        // The battle needs the server's copy of the player's own hero too, which may come just after the opponent's.
        if (_opponent != null && _realTimeClient.OwnClientData != null && manager.CurrentState() == this)
        {
            StartBattle(_opponent);
            _opponent = null;
        }
    }

    /// <summary>One to three dots, one more each second of real time.</summary>
    public static string WithDots(string message, float realtimeSeconds) => message + new string('.', 1 + (int)(realtimeSeconds % 3));

    public override void Resume(StateExitValue? results) => ShowUI();

    public override void Suspend() => HideUI();

    public override bool HandleUIEvent(SceneObject? source, object? eventData)
    {
        if (base.HandleUIEvent(source, eventData))
        {
            return true;
        }

        if (_menuComponent != null && source == _menuComponent.keepWaitingButton)
        {
            Logger.Debug("Matchmaking: the player keeps waiting");
            _menuComponent.ShowNoOpponent(false);
            WaitForAnOpponent();
            return true;
        }

        if (_menuComponent != null && source == _menuComponent.practiseButton && _practice is { } practice)
        {
            Logger.Debug("Matchmaking: nobody came; practising against " + practice.OpponentName);
            LeaveTheSearch();
            manager.SwapState(MainMenu.StoryBattle(practice.GameInfo));
            return true;
        }

        if (_menuComponent == null || source != _menuComponent.cancelButton)
        {
            return false;
        }

        return Back();
    }

    /// <summary>Escape cancels the search as the Cancel button does.</summary>
    public override bool Back()
    {
        LeaveTheSearch();
        manager.PopState();
        return true;
    }

    public override StateExitValue? Cleanup()
    {
        RoutineRunner.In(Context.Scene).StopRoutine(_noOpponentNotice);
        if (CommonData.socialHub is { } hub)
        {
            hub.ChallengeClosed -= PrivateMatchClosed;
        }

        _battleDelegate.OpponentClientDataReceivedEvent -= OpponentFound;
        _battleDelegate.GameStateUpdateReceivedEvent -= MatchClosedBeforeStart;
        DestroyUI();
        _menuComponent = null;
        return new StateExitValue(typeof(MatchMakeMenu), null);
    }

    /// <summary>The online battle's description: the player from the profile, the opponent from its handshake.</summary>
    public static GameInfo OnlineGameInfo(ClientData opponent, UserData profile, string? localServerUserId, Level? level) => new()
    {
        GameId = Guid.NewGuid().ToString(),
        GameMode = GameConstants.GAME_MODE_BATTLE,
        GameState = GameConstants.GAME_STATE_STARTING,
        IntermissionInSeconds = 3f,
        RoundLengthInSeconds = 20f,
        NumberOfRounds = -1,
        IsBattleGame = true,
        IsAiOpponent = false,
        IsLocalTurn = false,
        LevelGameId = null,
        LevelId = level?.levelId ?? string.Empty,
        BattleBackgroundImage = level?.battleBackgroundImage,
        Opponent = new User
        {
            DisplayName = opponent.Hero.DisplayName,
            AvatarId = opponent.Hero.AvatarId,
            UserId = opponent.UserId,
            Health = opponent.Hero.Health,
            MaxHealth = opponent.Hero.Health,
            Attack = opponent.Hero.Strength,
            Defense = opponent.Hero.Defence,
            Powerups = [.. opponent.Hero.Spells.Select(_ => new Powerup())],
        },
        User = new User
        {
            DisplayName = profile.name,
            AvatarId = profile.avatarId < 0 ? DefaultAvatarId : profile.avatarId,
            UserId = localServerUserId ?? string.Empty,
            Health = profile.GetHealth(),
            MaxHealth = profile.GetHealth(),
            Attack = profile.GetAttack(),
            Defense = profile.GetDefense(),
        },
    };

    /// <summary>The story level being played, else the first.</summary>
    public static Level? BattleLevel(StoryLevels? story)
    {
        var playing = story?.GetCurrentLevelConfigPlaying()?.levelId;
        return story?.levels.FirstOrDefault(l => l.levelId == playing) ?? story?.levels.FirstOrDefault();
    }

    /// <summary>Takes the ticket out of the pool and closes the socket.</summary>
    private void LeaveTheSearch()
    {
        if (_ticket != null)
        {
            _realTimeClient.StopMatchMaking(_ticket);
        }

        _realTimeClient.ClientExiting();
        LiveMatch.Clear(Context.Preferences);
    }

    private void SetStatus(string message)
    {
        _matchMakingMessage = message;
        _menuComponent?.SetMessage(message);
    }

    private void OnSocketConnect()
    {
        if (_ticket != null)
        {
            manager.PopState();
            CommonData.mainGame?.topMessageBar?.DisplayMessage("Server Error", "Connection mix-up occurred. Please try again!");
            return;
        }

        if (rejoinMatchId != null)
        {
            _ = Rejoin(rejoinMatchId);
            return;
        }

        if (privateMatch != null)
        {
            _ = JoinPrivate(privateMatch);
            return;
        }

        SetStatus("Searching for opponent");
        RoutineRunner.In(Context.Scene).StartRoutine(Observer());
        WaitForAnOpponent();
        _ = Search();
    }

    /// <summary>Starts the wait after which the player hears that nobody has come; the search itself goes on.</summary>
    private void WaitForAnOpponent()
    {
        var runner = RoutineRunner.In(Context.Scene);
        runner.StopRoutine(_noOpponentNotice);
        _noOpponentNotice = runner.StartRoutine(NoOpponentNotice());
    }

    private IEnumerator NoOpponentNotice()
    {
        yield return Wait.RealSeconds(NoOpponentSeconds);
        if (!_realTimeClient.IsMatchLive() && manager.CurrentState() == this)
        {
            _practice ??= PracticeBattle.For(CommonData.storyLevels);
            Logger.Debug("Matchmaking: no opponent found yet" + (_practice == null ? string.Empty : "; offering a practice battle"));
            _menuComponent?.ShowNoOpponent(true, _practice?.Offer);
        }
    }

    /// <summary>At start-up the game-server session may still be on its way; the server's grace period bounds the wait.</summary>
    private IEnumerator ConnectWhenSignedIn()
    {
        var giveUp = Context.Clock.RealtimeNow + (float)NakamaRealTimeClient.RejoinWindow.TotalSeconds;
        while (CommonData.nakamaService?.Session == null && Context.Clock.RealtimeNow < giveUp)
        {
            yield return null;
        }

        yield return Await(_realTimeClient.Connect(OnSocketConnect));
        if (!_realTimeClient.Socket!.IsConnected && manager.CurrentState() == this)
        {
            RejoinFailed();
        }
    }

    private async Task Rejoin(string matchId)
    {
        var joined = await _realTimeClient.JoinMatchById(matchId);
        if (!joined)
        {
            Context.MainThread.Post(RejoinFailed);
        }
    }

    private async Task JoinPrivate(PrivateMatch match)
    {
        var joined = await _realTimeClient.JoinPrivateMatch(match.MatchId);
        Context.MainThread.Post(() =>
        {
            if (!joined)
            {
                PrivateMatchClosed(match.MatchId, "That battle is no longer open.");
                return;
            }

            _waitingForFriend = match.IsChallenger;
            SetStatus(match.IsChallenger ? "Waiting for " + match.OpponentName : "Joined; starting the battle");
        });
    }

    /// <summary>The friend's battle will not happen (declined, lapsed, gone): the player is told and the screen closes.</summary>
    private void PrivateMatchClosed(string matchId, string words)
    {
        if (privateMatch is not { } match || matchId != match.MatchId || manager.CurrentState() != this)
        {
            return;
        }

        Logger.Info("Private match closed: " + words);
        CommonData.mainGame?.topMessageBar?.DisplayMessage("Challenge", words);
        LeaveTheSearch();
        manager.PopState();
    }

    /// <summary>The battle is over without the player: its abandonment is charged as the main menu charges one, and the screen closes.</summary>
    private void RejoinFailed()
    {
        if (manager.CurrentState() != this)
        {
            return;
        }

        _realTimeClient.ClientExiting();
        var stranded = GiveUpRejoin();
        CommonData.mainGame?.topMessageBar?.DisplayMessage(RejoinFailedTitle, stranded ? MatchCancellations.LostWithServer : RejoinFailedDetail);
        manager.PopState();
    }

    /// <summary>Forgets the kept match; true when its connection had dropped, so leaving it costs nothing.</summary>
    private bool GiveUpRejoin()
    {
        var stranded = LiveMatch.IsStranded(Context.Preferences);
        LiveMatch.Clear(Context.Preferences);
        if (stranded)
        {
            Forfeit.Excuse(Context.Preferences);
        }
        else
        {
            Forfeit.ChargeAbandoned(Context.Preferences);
        }

        return stranded;
    }

    private async Task Search()
    {
        try
        {
            await AdoptServerRating();
            _search = new WideningSearch(_realTimeClient, TimeProvider.System) { Widened = Widened };
            _ticket = await _search.Start();
        }
        catch (Exception e)
        {
            Logger.Error("Matchmaking request failed: " + e.Message);
        }
    }

    /// <summary>The search asks for the rating the server keeps, which the profile's copy may have drifted from.</summary>
    private async Task AdoptServerRating()
    {
        if (CommonData.currentUser is not { } profile)
        {
            return;
        }

        if (CommonData.nakamaService is { } service && await service.FetchRating() is { } rating && rating != profile.data.eloRank)
        {
            Logger.Debug($"Rating on the server: {rating} (the profile had {profile.data.eloRank})");
            profile.data.eloRank = rating;
            profile.SaveData();
        }

        _menuComponent?.SetTier(profile.data.eloRank);
        Widened(NakamaService.RatingWindow);
    }

    /// <summary>The screen names the window searched now; cancel removes the ticket that waits now.</summary>
    private void Widened(int? halfWidth) => Context.MainThread.Post(() =>
    {
        _ticket = _search?.Ticket ?? _ticket;
        _menuComponent?.SetRatingWindow(CommonData.currentUser?.data.eloRank ?? 1000, halfWidth);
    });

    /// <summary>After a while with no match, the search goes on and the player is told so; the ticket stays in the pool.</summary>
    private IEnumerator Observer()
    {
        yield return Wait.RealSeconds(ObserverSeconds);
        if (!_realTimeClient.IsMatchLive() && manager.CurrentState() == this)
        {
            SetStatus("Still searching for opponent");
        }
    }

    /// <summary>The match closed before an opponent arrived (it never joined): search again.</summary>
    private void MatchClosedBeforeStart(GameStateInfo state)
    {
        if (state.GameState == GameStateInfo.GameStateEnd && manager.CurrentState() == this)
        {
            if (rejoinMatchId != null)
            {
                RejoinFailed();
                return;
            }

            if (privateMatch != null)
            {
                PrivateMatchClosed(privateMatch.MatchId, privateMatch.OpponentName + " did not join.");
                return;
            }

            Logger.Warning("The match closed before the opponent joined; searching again");
            SetStatus("Searching for opponent");
            _ticket = null;
            _ = Search();
        }
    }

    private void OpponentFound(ClientData opponent) => _opponent = opponent;

    private void StartBattle(ClientData opponent)
    {
        if (CommonData.currentUser?.data is not { } profile)
        {
            return;
        }

        var gameInfo = OnlineGameInfo(opponent, profile, _realTimeClient.GetLocalUserNakamaUserId(), BattleLevel(CommonData.storyLevels));
        manager.SwapState(new Gameplay(gameInfo, _realTimeClient));
    }

    private static IEnumerator Await(Task task)
    {
        while (!task.IsCompleted)
        {
            yield return null;
        }
    }
}
