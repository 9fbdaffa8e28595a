using Quillrush.Protocol;

namespace Quillrush.Referee;

/// <summary>
/// Snapshots of a battle under way, and a battle taken up again from one after a restart. A resumed battle holds
/// its clocks until both players are back on new sockets, then goes on from the moment of the snapshot; a player
/// who does not come back in time makes it a battle lost with the server: ended unrated, both players told.
/// </summary>
public sealed partial class BattleReferee
{
    public const string LostWithServer = MatchCancellations.LostWithServer;

    private BattleSnapshot? _resumeFrom;
    private DateTimeOffset _heldSince;
    private DateTimeOffset _recordedAt;

    /// <summary>Where snapshots go; none keeps the battle in memory only.</summary>
    public IBattleRecorder? Recorder { get; set; }

    /// <summary>True while a resumed battle waits for its players.</summary>
    public bool IsHeld => _resumeFrom is not null;

    /// <summary>A battle from its snapshot, held until both players rejoin.</summary>
    /// <exception cref="InvalidDataException">The snapshot does not describe a battle this server can go on with.</exception>
    public static BattleReferee Resume(BattleSnapshot snapshot, RefereeServices services, BattleSettings settings, DateTimeOffset now)
    {
        if (snapshot.Version != BattleSnapshot.CurrentVersion || snapshot.Fighters is not { Count: 2 } fighters
            || snapshot.Turn is not (0 or 1) || snapshot.Phase is not (GameStateInfo.GameStateIntermission or GameStateInfo.GameStatePlaying)
            || fighters.Any(f => !snapshot.Casters.ContainsKey(f.UserId)))
        {
            throw new InvalidDataException("the snapshot is not of a two-player battle under way");
        }

        var match = new BattleReferee([.. fighters.Select(f => (f.UserId, f.Username))], services, settings, now) { Rated = snapshot.Rated };
        try
        {
            match.Restore(snapshot, now);
        }
        catch (ArgumentException e)
        {
            throw new InvalidDataException("the snapshot's board is damaged: " + e.Message, e);
        }

        match._resumeFrom = snapshot;
        match._heldSince = now;
        foreach (var fighter in match._fighters)
        {
            // Away from the start, with the resume's time to come back.
            fighter.LeftAt = now - (settings.ReconnectGrace - settings.ResumeGrace);
        }

        return match;
    }

    /// <summary>The battle as it stands, or null before it has begun or after it ended.</summary>
    public BattleSnapshot? Snapshot(DateTimeOffset now) =>
        _resumeFrom ?? _pausedAs ?? (_board is null || _spells is null || _phase == Phase.Ended ? null : new BattleSnapshot
        {
            Fighters = [.. _fighters.Select(f => new FighterSnapshot(f.UserId, f.Username, f.Data, f.Health, f.Score, f.BoardBeforeShuffle?.RowTexts(),
                [.. f.Words]))],
            Phase = _phase == Phase.Playing ? GameStateInfo.GameStatePlaying : GameStateInfo.GameStateIntermission,
            PhaseElapsed = now - _phaseStart,
            PhaseShift = _phaseShift,
            Turn = _turn,
            Round = _round,
            Board = _board.RowTexts(),
            FoundWords = [.. _foundWords],
            Casters = _spells.Snapshot(now),
            Rated = Rated,
        });

    /// <summary>The time the battle's clocks read: held at the snapshot's moment while a resumed battle waits, or at the pause's.</summary>
    private DateTimeOffset BattleTime(DateTimeOffset now) => _pausedAs is not null ? _pausedAt : _resumeFrom is null ? now : _heldSince;

    private void Record(DateTimeOffset now)
    {
        if (Recorder is { } recorder && Snapshot(now) is { } snapshot)
        {
            recorder.Record(snapshot);
            _recordedAt = now;
        }
    }

    private void RecordWhenDue(DateTimeOffset now)
    {
        if (_board is not null && now - _recordedAt >= _settings.SnapshotInterval)
        {
            Record(now);
        }
    }

    /// <summary>While held: goes on once both are back, or gives up when the resume's time is out. True while it was held.</summary>
    private bool Holding(DateTimeOffset now, IRefereeOutput output)
    {
        if (_resumeFrom is not { } saved)
        {
            return false;
        }

        if (_fighters.All(f => f.Link is not null))
        {
            Restore(saved, now);
            _resumeFrom = null;
            _services.Log.Note("Both players are back; the resumed battle goes on");
            output.Send(MatchOpCodes.GameStateUpdate, CurrentState(now));
        }
        else if (now - _heldSince >= _settings.ResumeGrace)
        {
            _services.Log.Note("A player did not come back to the resumed battle; it ends unrated");
            Cancel(LostWithServer, now, output);
        }

        return true;
    }

    private void Restore(BattleSnapshot snapshot, DateTimeOffset at)
    {
        foreach (var saved in snapshot.Fighters)
        {
            var fighter = FighterOf(saved.UserId)!;
            fighter.Data = saved.Data;
            fighter.Health = saved.Health;
            fighter.Score = saved.Score;
            fighter.BoardBeforeShuffle = saved.BoardBeforeShuffle is { } rows ? new LetterBoard(rows) : null;
            fighter.Words.Clear();
            fighter.Words.AddRange(saved.Words ?? []);
        }

        _phase = snapshot.Phase == GameStateInfo.GameStatePlaying ? Phase.Playing : Phase.Intermission;
        _phaseStart = at - snapshot.PhaseElapsed;
        _phaseShift = snapshot.PhaseShift;
        _turn = snapshot.Turn;
        _round = snapshot.Round;
        _board = new LetterBoard(snapshot.Board);
        _foundWords.Clear();
        _foundWords.UnionWith(snapshot.FoundWords);
        _spells = BattleSpells.Resumed(snapshot.Casters, at);
    }
}
