using Quillrush.Protocol;

namespace Quillrush.Referee;

/// <summary>
/// The referee of one battle, whoever hosts it: the two players join and send their handshakes, the referee deals
/// one board, then runs turns (a countdown, then the turn holder's time) until a hero falls, a player stays away past
/// the grace period, or the last round ends. It judges every word itself: in turn, on the board, in the dictionary
/// and not found before; damage comes from the heroes it was given and the spells in force. Casts are checked and
/// applied here too. Plain state: the host hands it joins, leaves, messages and the time, and applies what it outputs.
/// </summary>
public sealed partial class BattleReferee
{
    private enum Phase
    {
        Gathering,
        Intermission,
        Playing,
        Ended,
    }

    public const string NotUnderWay = "The battle is not under way.";
    public const string ServerFault = "The server could not handle that message.";

    private readonly RefereeServices _services;
    private readonly BattleSettings _settings;
    private readonly DateTimeOffset _createdAt;
    private readonly List<Fighter> _fighters;
    private readonly HashSet<string> _foundWords = new(StringComparer.OrdinalIgnoreCase);
    private Phase _phase = Phase.Gathering;
    private DateTimeOffset _phaseStart;
    private LetterBoard? _board;
    private BattleSpells? _spells;
    private TimeSpan _phaseShift;
    private int _turn;
    private int _round;

    /// <param name="players">The matched players, in seat order (their sessions may change on a rejoin).</param>
    public BattleReferee(IReadOnlyList<(string UserId, string Username)> players, RefereeServices services, BattleSettings settings, DateTimeOffset createdAt)
    {
        if (players.Count != 2)
        {
            throw new ArgumentException("a battle is fought by two players");
        }

        _services = services;
        _settings = settings;
        _createdAt = createdAt;
        _fighters = [.. players.Select(p => new Fighter(p.UserId, p.Username))];
    }

    public bool HasEnded => _phase == Phase.Ended;

    /// <summary>False for a friendly battle: fought alike, but no rating moves and no coins are won.</summary>
    public bool Rated { get; init; } = true;

    /// <summary>Null accepts the player; otherwise the reason they are refused.</summary>
    public string? JoinAttempt(string userId) =>
        _phase == Phase.Ended ? "the battle is over"
        : FighterOf(userId) is null ? "not a player of this battle"
        : null;

    public void Join(PlayerLink link, DateTimeOffset now, IRefereeOutput output)
    {
        var fighter = FighterOf(link.UserId)!;
        fighter.Link = link;
        fighter.LeftAt = null;
        if (_board is not null)
        {
            // A returning player gets the battle as it stands; the other sees the return.
            foreach (var other in _fighters)
            {
                output.Send(MatchOpCodes.Handshake, other.Data, link);
            }

            output.Send(MatchOpCodes.GameStateUpdate, CurrentState(now));
        }
    }

    public void Leave(PlayerLink link, DateTimeOffset now, IRefereeOutput output)
    {
        var fighter = FighterOf(link.UserId);
        if (fighter?.Link?.SessionId != link.SessionId)
        {
            return;
        }

        fighter.Link = null;
        fighter.LeftAt = now;
        if (_board is not null && _phase != Phase.Ended)
        {
            output.Send(MatchOpCodes.GameStateUpdate, CurrentState(now));
        }
    }

    /// <summary>One step with the messages received since the last; false once the battle is over.</summary>
    public bool Loop(IEnumerable<PlayerMessage> messages, DateTimeOffset now, IRefereeOutput output)
    {
        if (IsPaused || Holding(now, output))
        {
            return _phase != Phase.Ended;
        }

        foreach (var message in messages)
        {
            if (_phase == Phase.Ended)
            {
                break;
            }

            Handle(message, now, output);
        }

        if (_phase != Phase.Ended)
        {
            Advance(now, output);
            RecordWhenDue(now);
        }

        return _phase != Phase.Ended;
    }

    /// <summary>The host is stopping: a battle under way is kept for the next start to take up; one not yet begun ends.</summary>
    public void Terminate(DateTimeOffset now, IRefereeOutput output)
    {
        if (_phase == Phase.Gathering)
        {
            End(null, now, output, fought: false);
        }
        else if (_phase != Phase.Ended)
        {
            Record(now);
        }
    }

    /// <summary>
    /// Ends a battle that cannot go on: both players get an "End" with no winner and the reason, and no rating moves.
    /// The state is what is still known; when even that cannot be put together, the bare end with the reason.
    /// </summary>
    public void Cancel(string reason, DateTimeOffset now, IRefereeOutput output)
    {
        if (_phase == Phase.Ended)
        {
            return;
        }

        _phase = Phase.Ended;
        GameStateInfo state;
        try
        {
            state = State(now, GameStateInfo.GameStateEnd);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _services.Log.Fault(e, "Battle end state");
            state = new GameStateInfo { GameState = GameStateInfo.GameStateEnd };
        }

        state.Cancelled = reason;
        _resumeFrom = null;
        output.Send(MatchOpCodes.GameStateUpdate, state);
        Recorder?.Ended();
    }

    /// <summary>
    /// Whether the sender is a player of this battle on their current session, and the link of their opponent (none
    /// while away): for a host that passes messages of its own between the players.
    /// </summary>
    public (bool Seated, PlayerLink? Opponent) Seat(PlayerLink sender) =>
        FighterOf(sender.UserId) is { } fighter && fighter.Link?.SessionId == sender.SessionId ? (true, Other(fighter).Link) : (false, null);

    /// <summary>The battle as the players see it now.</summary>
    public GameStateInfo StateNow(DateTimeOffset now) =>
        _phase == Phase.Ended ? State(now, GameStateInfo.GameStateEnd) : _board is null ? State(now, GameStateInfo.GameStateStarting) : CurrentState(now);

    /// <summary>
    /// One player's message, read strictly first. A message that still fails inside the battle is refused to its sender
    /// alone and noted as a fault; the battle and the other messages go on.
    /// </summary>
    private void Handle(PlayerMessage message, DateTimeOffset now, IRefereeOutput output)
    {
        var fighter = FighterOf(message.Sender.UserId);
        if (fighter is null || fighter.Link?.SessionId != message.Sender.SessionId)
        {
            return;
        }

        try
        {
            switch (BattleMessageReader.Read(message.OpCode, message.Data))
            {
                case HandshakeCommand handshake:
                    Handshake(fighter, handshake.Claimed, now, output);
                    break;
                case WordCommand word:
                    Word(fighter, word.Word, now, output);
                    break;
                case CastCommand cast:
                    Cast(fighter, cast.Request, now, output);
                    break;
                case RefusedMessage refused:
                    Refuse(fighter, refused, output);
                    break;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _services.Log.Fault(e, "Battle message");
            Refuse(fighter, new RefusedMessage(message.OpCode, ServerFault), output);
        }
    }

    private static void Refuse(Fighter fighter, RefusedMessage refused, IRefereeOutput output)
    {
        if (fighter.Link is { } link)
        {
            var (opCode, record) = refused.Reply(fighter.UserId);
            output.Send(opCode, record, link);
        }
    }

    private void Handshake(Fighter fighter, ClientData claimed, DateTimeOffset now, IRefereeOutput output)
    {
        if (fighter.HasHandshake)
        {
            return;
        }

        if (claimed.FirebaseId != fighter.Username)
        {
            _services.Log.Warn($"Handshake of {fighter.UserId} names another player; the signed-in identity is used");
        }

        var hero = _services.Heroes.Find(fighter.Username);
        if (hero is null)
        {
            _services.Log.Warn($"No profile for {fighter.UserId}; a new hero fights");
            hero = NewHero(claimed.Hero);
        }
        else if (claimed.Hero.Health != hero.Health || claimed.Hero.Strength != hero.Strength || claimed.Hero.Defence != hero.Defence)
        {
            _services.Log.Warn($"Handshake of {fighter.UserId} claims health {claimed.Hero.Health}, strength {claimed.Hero.Strength}, "
                + $"defence {claimed.Hero.Defence}; the records say {hero.Health}, {hero.Strength}, {hero.Defence}");
        }

        fighter.Data = new ClientData { FirebaseId = fighter.Username, Hero = hero, UserId = fighter.UserId };
        fighter.Health = (int)MathF.Floor(hero.Health);
        if (_fighters.All(f => f.HasHandshake))
        {
            Begin(now, output);
        }
    }

    private void Begin(DateTimeOffset now, IRefereeOutput output)
    {
        _board = _services.DealBoard();
        foreach (var fighter in _fighters)
        {
            output.Send(MatchOpCodes.Handshake, fighter.Data);
        }

        _spells = new BattleSpells(_fighters.ToDictionary(f => f.UserId, f => (IReadOnlyList<SpellCard?>)[.. f.Data.Hero.Spells
            .Select(spell => spell is null ? null : _services.Spells.Card(spell.Id, f.Data.Hero.HeroLevel))]), now);
        _turn = _services.Random.Next(2);
        _round = 1;
        output.Send(MatchOpCodes.GameStateUpdate, State(now, GameStateInfo.GameStateStarting));
        StartPhase(Phase.Intermission, now, output);
    }

    private void Word(Fighter fighter, string word, DateTimeOffset now, IRefereeOutput output)
    {
        if (_board is null || _phase is not (Phase.Intermission or Phase.Playing))
        {
            Refuse(fighter, new RefusedMessage(MatchOpCodes.WordFound, NotUnderWay, word), output);
            return;
        }

        var result = new WordFound { UserId = fighter.UserId, Word = word };
        var inTurn = _phase == Phase.Playing && _fighters[_turn] == fighter;
        // A shuffle waits for the finger to lift, so the first word after one may still be on the board before it.
        var onBoard = _board.Contains(word) || fighter.BoardBeforeShuffle?.Contains(word) == true;
        fighter.BoardBeforeShuffle = null;
        if (inTurn && _foundWords.Contains(word))
        {
            result.IsFoundAlready = true;
        }
        else if (inTurn && onBoard && _services.Dictionary.Contains(word))
        {
            var defender = Other(fighter);
            result.IsCorrect = true;
            result.Damage = WordScoring.Damage(WordDamage.Score(word), fighter.Data.Hero.Strength + _spells!.AttackChange(fighter.UserId, defender.UserId),
                defender.Data.Hero.Defence);
            _foundWords.Add(word);
            fighter.Words.Add(word);
            fighter.Score += WordDamage.Score(word);
            defender.Health = Math.Max(0, defender.Health - result.Damage);
        }

        SendTo(fighter, MatchOpCodes.WordResult, result, output);
        if (!result.IsCorrect)
        {
            return;
        }

        SendTo(Other(fighter), MatchOpCodes.OpponentWordResult, result, output);
        output.Send(MatchOpCodes.GameStateUpdate, State(now, GameStateInfo.GameStatePlaying));
        Record(now);
        if (Other(fighter).Health <= 0)
        {
            End(fighter, now, output, fought: true);
        }
    }

    private void Cast(Fighter fighter, SpellCast request, DateTimeOffset now, IRefereeOutput output)
    {
        var (cast, refusal) = _spells is null || _phase is not (Phase.Intermission or Phase.Playing)
            ? (null, NotUnderWay)
            : _spells.TryCast(fighter.UserId, request, now);
        if (cast is null)
        {
            Refuse(fighter, new RefusedMessage(MatchOpCodes.CastSpell, refusal!, request.Id, request.Slot), output);
            return;
        }

        _services.Log.Note($"{fighter.UserId} cast {cast.Card.Id}");
        Apply(fighter, cast.Card);
        output.Send(MatchOpCodes.GameStateUpdate, CurrentState(now));
        Record(now);
    }

    /// <summary>
    /// What a spell does at once. Strength and weaken act on each word's damage while they last; confuse changes
    /// only how the caster's opponent reads the board, which their own game shows.
    /// </summary>
    private void Apply(Fighter caster, SpellCard card)
    {
        switch (card.Id)
        {
            case SpellCard.TimeFreeze:
                _phaseShift += TimeSpan.FromSeconds(SpellRules.ShiftedTurnEnd(0, card.Duration));
                break;
            case SpellCard.TimeGrease:
                _phaseShift += TimeSpan.FromSeconds(SpellRules.ShiftedTurnEnd(0, -card.Duration));
                break;
            case SpellCard.Heal:
                caster.Health = (int)Math.Clamp(MathF.Floor(caster.Health + card.Value), 0, caster.MaxHealth);
                break;
            case SpellCard.BoardShuffle:
                foreach (var fighter in _fighters)
                {
                    fighter.BoardBeforeShuffle = _board;
                }

                _board = _services.DealBoard();
                break;
        }
    }

    private void Advance(DateTimeOffset now, IRefereeOutput output)
    {
        if (_phase == Phase.Gathering)
        {
            if (now - _createdAt >= _settings.JoinTimeout)
            {
                _services.Log.Note("Battle not joined by both players in time; closed");
                End(null, now, output, fought: false);
            }

            return;
        }

        if (_fighters.All(f => f.LeftAt is not null))
        {
            End(null, now, output, fought: false);
            return;
        }

        if (_fighters.FirstOrDefault(f => f.LeftAt is { } left && now - left >= _settings.ReconnectGrace) is { } gone)
        {
            End(Other(gone), now, output, fought: true);
            return;
        }

        var spellsChanged = _spells!.Advance(now);
        if (_phase == Phase.Intermission && now - _phaseStart >= PhaseLength)
        {
            StartPhase(Phase.Playing, now, output);
        }
        else if (_phase == Phase.Playing && now - _phaseStart >= PhaseLength)
        {
            if (_round >= _settings.MaxRounds)
            {
                var (first, second) = (_fighters[0], _fighters[1]);
                End(first.Health == second.Health ? null : first.Health > second.Health ? first : second, now, output, fought: true);
                return;
            }

            _round++;
            _turn = 1 - _turn;
            StartPhase(Phase.Intermission, now, output);
        }
        else if (spellsChanged)
        {
            output.Send(MatchOpCodes.GameStateUpdate, CurrentState(now));
        }
    }

    /// <summary>The current intermission or turn, as spells on the turn clock have moved its end.</summary>
    private TimeSpan PhaseLength => (_phase == Phase.Playing ? _settings.Turn : _settings.Intermission) + _phaseShift;

    private void StartPhase(Phase phase, DateTimeOffset now, IRefereeOutput output)
    {
        _phase = phase;
        _phaseStart = now;
        _phaseShift = TimeSpan.Zero;
        output.Send(MatchOpCodes.GameStateUpdate, State(now,
            phase == Phase.Playing ? GameStateInfo.GameStatePlaying : GameStateInfo.GameStateIntermission));
        Record(now);
    }

    /// <summary>
    /// Announces the end; the verdict goes to the host, which moves the ratings of a rated battle that was fought
    /// (<paramref name="fought"/>) and sends the results.
    /// </summary>
    private void End(Fighter? winner, DateTimeOffset now, IRefereeOutput output, bool fought)
    {
        _phase = Phase.Ended;
        var state = State(now, GameStateInfo.GameStateEnd);
        state.Winner = winner?.Data;
        output.Send(MatchOpCodes.GameStateUpdate, state);
        Recorder?.Ended();
        output.Ended(new BattleVerdict(Outcome(_fighters[0]), Outcome(_fighters[1]), winner?.UserId, fought, Rated, _settings.WinnerCoins, now));
    }

    private static PlayerOutcome Outcome(Fighter fighter) =>
        new(fighter.UserId, fighter.Username, fighter.Link, fighter.HasHandshake ? fighter.Data.Hero.DisplayName : "", [.. fighter.Words]);

    private static void SendTo(Fighter fighter, long opCode, object record, IRefereeOutput output)
    {
        if (fighter.Link is { } link)
        {
            output.Send(opCode, record, link);
        }
    }

    private GameStateInfo CurrentState(DateTimeOffset now) =>
        State(now, _phase == Phase.Playing ? GameStateInfo.GameStatePlaying : GameStateInfo.GameStateIntermission);

    private GameStateInfo State(DateTimeOffset now, string gameState)
    {
        var holder = _board is null ? null : _fighters[_turn];
        var clock = BattleTime(now);
        return new GameStateInfo
        {
            GameState = gameState,
            CurrentUserTurn = holder is null ? null : new UserTurn { Hero = holder.Data.Hero, UserId = holder.UserId },
            TurnTimeElapsed = _phase is Phase.Intermission or Phase.Playing ? (float)(clock - _phaseStart).TotalSeconds : 0f,
            TurnLength = (float)PhaseLength.TotalSeconds,
            UserElixir = _spells?.Elixir() ?? _fighters.ToDictionary(f => f.UserId, _ => 0),
            ActivatedSpells = _spells?.Active(clock) ?? [],
            CoolDowns = _spells?.CoolDowns(clock) ?? [],
            Board = _board?.RowTexts() ?? [],
            UserHealth = _fighters.Where(f => f.HasHandshake).ToDictionary(f => f.UserId, f => f.Health),
            UserScore = _fighters.Where(f => f.HasHandshake).ToDictionary(f => f.UserId, f => f.Score),
            Round = _round,
            Away = _fighters.Where(f => f.LeftAt is not null)
                .ToDictionary(f => f.UserId, f => (float)Math.Max(0, (_settings.ReconnectGrace - (now - f.LeftAt!.Value)).TotalSeconds)),
        };
    }

    private static Hero NewHero(Hero claimed) => new()
    {
        AvatarId = claimed.AvatarId,
        DisplayName = claimed.DisplayName,
        Health = 40,
        Strength = 1,
        Defence = 0,
        HeroLevel = 1,
    };

    private Fighter? FighterOf(string userId) => _fighters.FirstOrDefault(f => f.UserId == userId);

    private Fighter Other(Fighter fighter) => _fighters[0] == fighter ? _fighters[1] : _fighters[0];

    private sealed class Fighter(string userId, string username)
    {
        public string UserId { get; } = userId;
        public string Username { get; } = username;
        public PlayerLink? Link { get; set; }
        public DateTimeOffset? LeftAt { get; set; }
        public ClientData Data { get; set; } = null!;
        public int Health { get; set; }

        /// <summary>What the player's accepted words were worth, as the game scores them.</summary>
        public int Score { get; set; }

        /// <summary>The player's accepted words, in the order found.</summary>
        public List<string> Words { get; } = [];

        public int MaxHealth => (int)MathF.Floor(Data.Hero.Health);

        /// <summary>The board this player may still be tracing on after a shuffle, until their next word.</summary>
        public LetterBoard? BoardBeforeShuffle { get; set; }

        public bool HasHandshake => Data is not null;
    }
}
