using Quillrush.Protocol;
using Quillrush.Server.GameServer.Matches;

namespace Quillrush.Server.GameServer.Battle;

/// <summary>
/// One online battle refereed by the server: the two matched players join and send their handshakes, the
/// server deals one board, then runs turns (a countdown, then the turn holder's time) until a hero falls,
/// a player stays away past the grace period, or the last round ends. It judges every word itself: in
/// turn, on the board, in the dictionary and not found before; damage comes from the heroes the server
/// built from the players' records and the spells in force. Casts are checked and applied here too.
/// </summary>
public sealed partial class BattleMatch : IMatchHandler, IMatchOutcome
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

    private readonly BattleServices _services;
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

    /// <param name="players">The matched players (user id and user name; their sessions may change on a rejoin).</param>
    public BattleMatch(IReadOnlyList<Presence> players, BattleServices services, BattleSettings settings, DateTimeOffset createdAt)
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

    public string Label => "battle";

    public bool HasEnded => _phase == Phase.Ended;

    /// <summary>False for a friendly match: fought alike, but no rating moves and no coins are won.</summary>
    public bool Rated { get; init; } = true;

    public MatchOutcome? Outcome { get; private set; }

    public string? JoinAttempt(Presence presence, DateTimeOffset now) =>
        _phase == Phase.Ended ? "the battle is over"
        : FighterOf(presence.UserId) is null ? "not a player of this battle"
        : null;

    public void Join(Presence presence, DateTimeOffset now, IMatchDispatcher dispatcher)
    {
        var fighter = FighterOf(presence.UserId)!;
        fighter.Presence = presence;
        fighter.LeftAt = null;
        if (_board is not null)
        {
            // A returning player gets the battle as it stands; the other sees the return.
            var target = new[] { presence };
            foreach (var other in _fighters)
            {
                dispatcher.Send(MatchOpCodes.Handshake, BattleJson.Encode(other.Data), target);
            }

            dispatcher.Send(MatchOpCodes.GameStateUpdate, BattleJson.Encode(CurrentState(now)));
        }
    }

    public void Leave(Presence presence, DateTimeOffset now, IMatchDispatcher dispatcher)
    {
        var fighter = FighterOf(presence.UserId);
        if (fighter?.Presence?.SessionId != presence.SessionId)
        {
            return;
        }

        fighter.Presence = null;
        fighter.LeftAt = now;
        if (_board is not null && _phase != Phase.Ended)
        {
            dispatcher.Send(MatchOpCodes.GameStateUpdate, BattleJson.Encode(CurrentState(now)));
        }
    }

    public bool Loop(IReadOnlyList<MatchMessage> messages, DateTimeOffset now, IMatchDispatcher dispatcher)
    {
        if (Holding(now, dispatcher))
        {
            return _phase != Phase.Ended;
        }

        foreach (var message in messages)
        {
            if (_phase == Phase.Ended)
            {
                break;
            }

            Handle(message, now, dispatcher);
        }

        if (_phase != Phase.Ended)
        {
            Advance(now, dispatcher);
            RecordWhenDue(now);
        }

        return _phase != Phase.Ended;
    }

    /// <summary>A battle under way is kept for the next start to take up; one not yet begun ends.</summary>
    public void Terminate(DateTimeOffset now, IMatchDispatcher dispatcher)
    {
        if (_phase == Phase.Gathering)
        {
            End(null, now, dispatcher, rated: false);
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
    public void Cancel(string reason, DateTimeOffset now, IMatchDispatcher dispatcher)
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
            _services.Faults.Report(e, "Battle end state");
            state = new GameStateInfo { GameState = GameStateInfo.GameStateEnd };
        }

        state.Cancelled = reason;
        _resumeFrom = null;
        dispatcher.Send(MatchOpCodes.GameStateUpdate, BattleJson.Encode(state));
        Recorder?.Ended();
    }

    /// <summary>
    /// One player's message, read strictly first. A message that still fails inside the battle is refused to its sender
    /// alone and logged as a server fault; the battle and the other messages go on.
    /// </summary>
    private void Handle(MatchMessage message, DateTimeOffset now, IMatchDispatcher dispatcher)
    {
        var fighter = FighterOf(message.Sender.UserId);
        if (fighter is null || fighter.Presence?.SessionId != message.Sender.SessionId)
        {
            return;
        }

        if (message.OpCode == SocialOpCodes.Emote)
        {
            if (_services.Emotes?.Relay(message, Other(fighter).Presence, now, dispatcher) is { } unfit)
            {
                Refuse(fighter, new RefusedMessage(message.OpCode, unfit), dispatcher);
            }

            return;
        }

        try
        {
            switch (BattleMessageReader.Read(message))
            {
                case HandshakeCommand handshake:
                    Handshake(fighter, handshake.Claimed, now, dispatcher);
                    break;
                case WordCommand word:
                    Word(fighter, word.Word, now, dispatcher);
                    break;
                case CastCommand cast:
                    Cast(fighter, cast.Request, now, dispatcher);
                    break;
                case RefusedMessage refused:
                    Refuse(fighter, refused, dispatcher);
                    break;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _services.Faults.Report(e, "Battle message");
            Refuse(fighter, new RefusedMessage(message.OpCode, ServerFault), dispatcher);
        }
    }

    private static void Refuse(Fighter fighter, RefusedMessage refused, IMatchDispatcher dispatcher)
    {
        var (opCode, data) = refused.Reply(fighter.UserId);
        dispatcher.Send(opCode, data, Present(fighter));
    }

    private void Handshake(Fighter fighter, ClientData claimed, DateTimeOffset now, IMatchDispatcher dispatcher)
    {
        if (fighter.HasHandshake)
        {
            return;
        }

        if (claimed.FirebaseId != fighter.Username)
        {
            _services.Logger.LogWarning("Handshake of {User} names another player; the signed-in identity is used", fighter.UserId);
        }

        var hero = _services.Heroes.Find(fighter.Username);
        if (hero is null)
        {
            _services.Logger.LogWarning("No profile for {User}; a new hero fights", fighter.UserId);
            hero = NewHero(claimed.Hero);
        }
        else if (claimed.Hero.Health != hero.Health || claimed.Hero.Strength != hero.Strength || claimed.Hero.Defence != hero.Defence)
        {
            _services.Logger.LogWarning(
                "Handshake of {User} claims health {Health}, strength {Strength}, defence {Defence}; the records say {RecordHealth}, {RecordStrength}, {RecordDefence}",
                fighter.UserId, claimed.Hero.Health, claimed.Hero.Strength, claimed.Hero.Defence, hero.Health, hero.Strength, hero.Defence);
        }

        fighter.Data = new ClientData { FirebaseId = fighter.Username, Hero = hero, UserId = fighter.UserId };
        fighter.Health = (int)MathF.Floor(hero.Health);
        if (_fighters.All(f => f.HasHandshake))
        {
            Begin(now, dispatcher);
        }
    }

    private void Begin(DateTimeOffset now, IMatchDispatcher dispatcher)
    {
        _board = _services.DealBoard();
        foreach (var fighter in _fighters)
        {
            dispatcher.Send(MatchOpCodes.Handshake, BattleJson.Encode(fighter.Data));
        }

        _spells = new BattleSpells(_fighters.ToDictionary(f => f.UserId, f => (IReadOnlyList<SpellCard?>)[.. f.Data.Hero.Spells
            .Select(spell => spell is null ? null : _services.Spells.Card(spell.Id, f.Data.Hero.HeroLevel))]), now);
        _turn = _services.Random.Next(2);
        _round = 1;
        dispatcher.Send(MatchOpCodes.GameStateUpdate, BattleJson.Encode(State(now, GameStateInfo.GameStateStarting)));
        StartPhase(Phase.Intermission, now, dispatcher);
    }

    private void Word(Fighter fighter, string word, DateTimeOffset now, IMatchDispatcher dispatcher)
    {
        if (_board is null || _phase is not (Phase.Intermission or Phase.Playing))
        {
            Refuse(fighter, new RefusedMessage(MatchOpCodes.WordFound, NotUnderWay, word), dispatcher);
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

        dispatcher.Send(MatchOpCodes.WordResult, BattleJson.Encode(result), Present(fighter));
        if (!result.IsCorrect)
        {
            return;
        }

        dispatcher.Send(MatchOpCodes.OpponentWordResult, BattleJson.Encode(result), Present(Other(fighter)));
        dispatcher.Send(MatchOpCodes.GameStateUpdate, BattleJson.Encode(State(now, GameStateInfo.GameStatePlaying)));
        Record(now);
        if (Other(fighter).Health <= 0)
        {
            End(fighter, now, dispatcher, rated: true);
        }
    }

    private void Cast(Fighter fighter, SpellCast request, DateTimeOffset now, IMatchDispatcher dispatcher)
    {
        var (cast, refusal) = _spells is null || _phase is not (Phase.Intermission or Phase.Playing)
            ? (null, NotUnderWay)
            : _spells.TryCast(fighter.UserId, request, now);
        if (cast is null)
        {
            Refuse(fighter, new RefusedMessage(MatchOpCodes.CastSpell, refusal!, request.Id, request.Slot), dispatcher);
            return;
        }

        _services.Logger.LogInformation("{User} cast {Spell}", fighter.UserId, cast.Card.Id);
        Apply(fighter, cast.Card);
        dispatcher.Send(MatchOpCodes.GameStateUpdate, BattleJson.Encode(CurrentState(now)));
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

    private void Advance(DateTimeOffset now, IMatchDispatcher dispatcher)
    {
        if (_phase == Phase.Gathering)
        {
            if (now - _createdAt >= _settings.JoinTimeout)
            {
                _services.Logger.LogInformation("Battle not joined by both players in time; closed");
                End(null, now, dispatcher, rated: false);
            }

            return;
        }

        if (_fighters.All(f => f.LeftAt is not null))
        {
            End(null, now, dispatcher, rated: false);
            return;
        }

        if (_fighters.FirstOrDefault(f => f.LeftAt is { } left && now - left >= _settings.ReconnectGrace) is { } gone)
        {
            End(Other(gone), now, dispatcher, rated: true);
            return;
        }

        var spellsChanged = _spells!.Advance(now);
        if (_phase == Phase.Intermission && now - _phaseStart >= PhaseLength)
        {
            StartPhase(Phase.Playing, now, dispatcher);
        }
        else if (_phase == Phase.Playing && now - _phaseStart >= PhaseLength)
        {
            if (_round >= _settings.MaxRounds)
            {
                var (first, second) = (_fighters[0], _fighters[1]);
                End(first.Health == second.Health ? null : first.Health > second.Health ? first : second, now, dispatcher, rated: true);
                return;
            }

            _round++;
            _turn = 1 - _turn;
            StartPhase(Phase.Intermission, now, dispatcher);
        }
        else if (spellsChanged)
        {
            dispatcher.Send(MatchOpCodes.GameStateUpdate, BattleJson.Encode(CurrentState(now)));
        }
    }

    /// <summary>The current intermission or turn, as spells on the turn clock have moved its end.</summary>
    private TimeSpan PhaseLength => (_phase == Phase.Playing ? _settings.Turn : _settings.Intermission) + _phaseShift;

    private void StartPhase(Phase phase, DateTimeOffset now, IMatchDispatcher dispatcher)
    {
        _phase = phase;
        _phaseStart = now;
        _phaseShift = TimeSpan.Zero;
        dispatcher.Send(MatchOpCodes.GameStateUpdate, BattleJson.Encode(State(now,
            phase == Phase.Playing ? GameStateInfo.GameStatePlaying : GameStateInfo.GameStateIntermission)));
        Record(now);
    }

    /// <summary>Announces the end; a rated end (a battle that was fought) moves the ratings and sends each player its results.</summary>
    private void End(Fighter? winner, DateTimeOffset now, IMatchDispatcher dispatcher, bool rated)
    {
        _phase = Phase.Ended;
        var state = State(now, GameStateInfo.GameStateEnd);
        state.Winner = winner?.Data;
        dispatcher.Send(MatchOpCodes.GameStateUpdate, BattleJson.Encode(state));
        Recorder?.Ended();
        if (!rated)
        {
            return;
        }

        var (first, second) = (_fighters[0], _fighters[1]);
        var firstScore = winner is null ? 0.5 : winner == first ? 1.0 : 0.0;
        var (firstChange, secondChange) = Rated ? _services.Ratings.Record(first.UserId, second.UserId, firstScore) : (0, 0);
        SendResults(first, winner, firstChange, dispatcher);
        SendResults(second, winner, secondChange, dispatcher);
        Outcome = new MatchOutcome([Side(first, winner, firstChange), Side(second, winner, secondChange)], Rated, now);
    }

    private static MatchSide Side(Fighter fighter, Fighter? winner, int ratingChange) => new(fighter.UserId, fighter.Username,
        fighter.Data.Hero.DisplayName, winner is null ? MatchOutcome.Draw : winner == fighter ? MatchOutcome.Win : MatchOutcome.Loss, ratingChange,
        [.. fighter.Words]);

    private void SendResults(Fighter fighter, Fighter? winner, int ratingChange, IMatchDispatcher dispatcher)
    {
        var results = new BattleResults { DidWin = winner == fighter, Loot = new BattleLoot { Trophies = ratingChange } };
        if (results.DidWin && Rated)
        {
            results.Loot.Rewards.Add(new Reward
            {
                FirebaseId = fighter.Username,
                RewardType = "COINS",
                Amount = _settings.WinnerCoins,
                Details = "Online battle won",
            });
        }

        if (fighter.Presence is { } presence)
        {
            dispatcher.Send(MatchOpCodes.EndOfBattle, BattleJson.Encode(results), [presence]);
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

    private static Presence[] Present(Fighter fighter) => fighter.Presence is { } presence ? [presence] : [];

    private sealed class Fighter(string userId, string username)
    {
        public string UserId { get; } = userId;
        public string Username { get; } = username;
        public Presence? Presence { get; set; }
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
