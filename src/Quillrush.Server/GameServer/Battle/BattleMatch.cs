using Quillrush.Protocol;
using Quillrush.Server.GameServer.Matches;

namespace Quillrush.Server.GameServer.Battle;

/// <summary>
/// One online battle as the game server hosts it: the battle's referee behind the match handler the hub drives.
/// It turns presences and match messages into the referee's inputs, the referee's records into match messages,
/// and hands a rated end to <see cref="BattleServices.Outcomes"/>, which moves the ratings and sends the results.
/// </summary>
public sealed class BattleMatch : IMatchHandler, IMatchOutcome
{
    public const string NotUnderWay = BattleReferee.NotUnderWay;
    public const string ServerFault = BattleReferee.ServerFault;
    public const string LostWithServer = BattleReferee.LostWithServer;

    /// <summary>What <see cref="Signal"/> answers with the battle as the players see it.</summary>
    public const string StateSignal = "state";

    private const string Label = "battle";

    private readonly BattleServices _services;
    private readonly BattleSettings _settings;
    private BattleReferee? _resumed;
    private BattleReferee? _referee;
    private IBattleRecorder? _recorder;

    public BattleMatch(BattleServices services, BattleSettings settings)
    {
        _services = services;
        _settings = settings;
    }

    public bool HasEnded => Referee.HasEnded;

    /// <summary>False for a friendly match: fought alike, but no rating moves and no coins are won (a resumed battle keeps its snapshot's).</summary>
    public bool Rated { get; init; } = true;

    /// <summary>How the fought battle ended, once its end has been applied (ratings recorded); null before, or when it was not fought.</summary>
    public MatchOutcome? Outcome { get; private set; }

    /// <summary>True while a resumed battle waits for its players.</summary>
    public bool IsHeld => Referee.IsHeld;

    /// <summary>Where snapshots go; none keeps the battle in memory only.</summary>
    public IBattleRecorder? Recorder
    {
        get => _recorder;
        set
        {
            _recorder = value;
            _referee?.Recorder = value;
        }
    }

    /// <summary>A battle from its snapshot, held until both players rejoin.</summary>
    /// <exception cref="InvalidDataException">The snapshot does not describe a battle this server can go on with.</exception>
    public static BattleMatch Resume(BattleSnapshot snapshot, BattleServices services, BattleSettings settings, DateTimeOffset now) =>
        new(services, settings) { _resumed = BattleReferee.Resume(snapshot, services?.ForReferee()!, settings, now) };

    /// <summary>A new battle's referee for its matched players; a resumed one keeps the players of its snapshot.</summary>
    public MatchSetup Init(MatchInit init)
    {
        _referee = _resumed ?? new BattleReferee([.. init.Players.Select(p => (p.UserId, p.Username))], _services.ForReferee(), _settings, init.Now)
        {
            Rated = Rated,
        };
        _resumed = null;
        _referee.Recorder = _recorder;
        return new MatchSetup(Label, _settings.TickInterval);
    }

    /// <summary>The battle as it stands, or null before it has begun or after it ended.</summary>
    public BattleSnapshot? Snapshot(DateTimeOffset now) => Referee.Snapshot(now);

    public string? JoinAttempt(Presence presence, DateTimeOffset now) => Referee.JoinAttempt(presence.UserId);

    public void Join(Presence presence, DateTimeOffset now, IMatchDispatcher dispatcher) => Referee.Join(Link(presence), now, Output(dispatcher));

    public void Leave(Presence presence, DateTimeOffset now, IMatchDispatcher dispatcher) => Referee.Leave(Link(presence), now, Output(dispatcher));

    /// <summary>Emotes go between the players through <see cref="BattleServices.Emotes"/>; every other message is the referee's.</summary>
    public bool Loop(IReadOnlyList<MatchMessage> messages, DateTimeOffset now, IMatchDispatcher dispatcher)
    {
        var forReferee = new List<PlayerMessage>(messages.Count);
        foreach (var message in messages)
        {
            if (message.OpCode == SocialOpCodes.Emote)
            {
                Emote(message, now, dispatcher);
            }
            else
            {
                forReferee.Add(new PlayerMessage(Link(message.Sender), message.OpCode, message.Data));
            }
        }

        return Referee.Loop(forReferee, now, Output(dispatcher));
    }

    /// <summary>A battle under way is kept for the next start to take up; one not yet begun ends.</summary>
    public void Terminate(DateTimeOffset now, IMatchDispatcher dispatcher) => Referee.Terminate(now, Output(dispatcher));

    public void Cancel(string reason, DateTimeOffset now, IMatchDispatcher dispatcher) => Referee.Cancel(reason, now, Output(dispatcher));

    public string? Signal(string data, DateTimeOffset now, IMatchDispatcher dispatcher) =>
        data == StateSignal ? System.Text.Encoding.UTF8.GetString(BattleJson.Encode(Referee.StateNow(now))) : null;

    private void Emote(MatchMessage message, DateTimeOffset now, IMatchDispatcher dispatcher)
    {
        var (seated, opponent) = Referee.Seat(Link(message.Sender));
        if (seated && _services.Emotes?.Relay(message, opponent is null ? null : PresenceOf(opponent), now, dispatcher) is { } unfit)
        {
            var (opCode, record) = new RefusedMessage(message.OpCode, unfit).Reply(message.Sender.UserId);
            dispatcher.Send(opCode, BattleJson.Encode(record), [message.Sender]);
        }
    }

    private BattleReferee Referee => _referee ?? throw new InvalidOperationException("the match has not been initialised");

    private static PlayerLink Link(Presence presence) => new(presence.UserId, presence.SessionId, presence.Username);

    private static Presence PresenceOf(PlayerLink link) => new(link.UserId, link.SessionId, link.Username);

    private DispatcherOutput Output(IMatchDispatcher dispatcher) => new(dispatcher, _services, outcome => Outcome = outcome);

    private static MatchSide Side(BattleVerdict verdict, PlayerOutcome player, int ratingChange) => new(player.UserId, player.Username, player.Name,
        verdict.WinnerUserId is null ? MatchOutcome.Draw : verdict.WinnerUserId == player.UserId ? MatchOutcome.Win : MatchOutcome.Loss,
        ratingChange, player.Words);

    /// <summary>The referee's output as match messages; a fought end is applied by the server's outcomes, away from the tick.</summary>
    private sealed class DispatcherOutput(IMatchDispatcher dispatcher, BattleServices services, Action<MatchOutcome> ended) : IRefereeOutput
    {
        public void Send(long opCode, object record, PlayerLink? to = null) =>
            dispatcher.Send(opCode, BattleJson.Encode(record), to is null ? null : [PresenceOf(to)]);

        public void Ended(BattleVerdict verdict)
        {
            if (!verdict.Fought)
            {
                return;
            }

            services.Outcomes.Apply(() =>
            {
                var (firstChange, secondChange) = verdict.Rated ? services.Ratings.Record(verdict.First.UserId, verdict.Second.UserId, verdict.FirstScore) : (0, 0);
                SendResults(verdict, verdict.First, firstChange);
                SendResults(verdict, verdict.Second, secondChange);
                ended(new MatchOutcome([Side(verdict, verdict.First, firstChange), Side(verdict, verdict.Second, secondChange)], verdict.Rated, verdict.EndedAt));
            });
        }

        private void SendResults(BattleVerdict outcome, PlayerOutcome player, int ratingChange)
        {
            if (player.Link is { } link)
            {
                dispatcher.Send(MatchOpCodes.EndOfBattle, BattleJson.Encode(outcome.ResultsFor(player, ratingChange)), [PresenceOf(link)]);
            }
        }
    }
}
