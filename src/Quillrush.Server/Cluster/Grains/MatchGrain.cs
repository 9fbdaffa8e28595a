using System.Text.Json;
using Orleans.Placement;
using Quillrush.Server.GameServer;
using Quillrush.Server.GameServer.Battle;
using Quillrush.Server.GameServer.Matches;
using Quillrush.Server.GameServer.Realtime;

namespace Quillrush.Server.Cluster.Grains;

/// <summary>
/// One battle, refereed where its grain lives; a timer runs its loop fifty times a second. Its record (players, the
/// sessions in it, the latest snapshot) is written whenever the battle hands over a snapshot, so when its node dies the
/// next call from a player's node (every node watches its players' matches each second) takes it up on a living node
/// from that snapshot, with the same sessions back in it at once. It lives on the node that created it (the node of
/// the player whose ticket completed the pair), or after a loss on the first node to call it. A fought end (ratings,
/// results) is applied after the call that reached it, off the grain's thread.
/// </summary>
[PreferLocalPlacement]
internal sealed class MatchGrain(
    [PersistentState("match", ClusterHost.MatchStorage)] IPersistentState<MatchRecord> record,
    BattleMaker battles, BackendOptions options, ILogger<MatchGrain> logger) : Grain, IMatchGrain, IBattleRecorder
{
    private readonly MatchEnds _ends = new(logger);
    private BattleMatch? _battle;
    private string _label = "";
    private MatchOutbox _outbox = null!;
    private List<MatchMessage> _pending = [];
    private IGrainTimer? _timer;
    private BattleSnapshot? _unsaved;
    private bool _ended;

    private DateTimeOffset Now => options.TimeProvider.GetUtcNow();

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        _outbox = new MatchOutbox(this.GetPrimaryKeyString(), GrainFactory);
        if (record.State.Snapshot is not { } saved)
        {
            return Task.CompletedTask;
        }

        try
        {
            _battle = battles.Resume(JsonSerializer.Deserialize<BattleSnapshot>(saved, BattleJson.Options)!, Now, _ends);
        }
        catch (Exception e) when (e is InvalidDataException or JsonException)
        {
            logger.LogWarning("The saved battle {Match} cannot go on ({Reason}); it is dropped", this.GetPrimaryKeyString(), e.Message);
            return record.ClearStateAsync(cancellationToken);
        }

        _battle.Recorder = this;
        var setup = Init([]);
        logger.LogInformation("Battle {Match} hosted on this node, taken up with {Count} players back", this.GetPrimaryKeyString(), record.State.Members.Count);
        foreach (var member in record.State.Members)
        {
            // Their sockets live on other nodes: the battle goes on as if they had rejoined.
            _outbox.Members[member.SessionId] = member;
            _battle.Join(member.ToPresence(), Now, _outbox);
        }

        StartTimer(setup.TickInterval);
        return DeliverAsync();
    }

    /// <summary>Its node is stopping (or let it go): a battle under way is kept for the node that takes it up; one not yet begun ends.</summary>
    public override async Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        if (_battle is null || _ended)
        {
            return;
        }

        Guarded(() => _battle.Terminate(Now, _outbox));
        await DeliverAsync();
        await SaveAsync(cancellationToken);
    }

    public async Task Form(List<SessionRef> players)
    {
        if (_battle is not null)
        {
            return;
        }

        _battle = battles.New(ends: _ends);
        _battle.Recorder = this;
        var setup = Init([.. players.Select(p => p.ToPresence())]);
        record.State = new MatchRecord { Players = players };
        await record.WriteStateAsync();
        StartTimer(setup.TickInterval);
        logger.LogInformation("Battle {Match} hosted on this node", this.GetPrimaryKeyString());
    }

    public async Task<MatchJoinReply> Join(SessionRef session)
    {
        if (_battle is null || _ended)
        {
            return new MatchJoinReply(RealtimeError.MatchNotFound, "Match not found.", null, []);
        }

        var presence = session.ToPresence();
        if (!_outbox.Members.ContainsKey(session.SessionId))
        {
            if (_battle.JoinAttempt(presence, Now) is { } refusal)
            {
                return new MatchJoinReply(RealtimeError.MatchJoinRejected, refusal, null, []);
            }

            _outbox.Members[session.SessionId] = session;
            await SaveMembersAsync();
        }

        var match = Envelopes.Match(this.GetPrimaryKeyString(), _label, [.. _outbox.Members.Values.Select(m => m.ToPresence())], presence);
        _outbox.AnnouncePresence(session, joined: true);
        Guarded(() => _battle.Join(presence, Now, _outbox));
        var forJoiner = _outbox.Take(session.SessionId);
        await DeliverAsync();
        return new MatchJoinReply(0, null, match.ToJsonString(), forJoiner);
    }

    public async Task Leave(SessionRef session)
    {
        if (_battle is null || !_outbox.Members.ContainsKey(session.SessionId))
        {
            return;
        }

        _outbox.AnnouncePresence(session, joined: false);
        _outbox.Members.Remove(session.SessionId);
        Guarded(() => _battle.Leave(session.ToPresence(), Now, _outbox));
        await DeliverAsync();
        await SaveMembersAsync();
    }

    public Task<bool> Send(SessionRef session, long opCode, byte[] data)
    {
        if (_battle is null || _ended || !_outbox.Members.ContainsKey(session.SessionId))
        {
            return Task.FromResult(false);
        }

        _pending.Add(new MatchMessage(session.ToPresence(), opCode, data));
        return Task.FromResult(true);
    }

    public Task<bool> Watch() => Task.FromResult(_battle is not null && !_ended);

    void IBattleRecorder.Record(BattleSnapshot snapshot) => _unsaved = snapshot;

    void IBattleRecorder.Ended() => _ended = true;

    private MatchSetup Init(IReadOnlyList<Presence> players)
    {
        var setup = _battle!.Init(new MatchInit(this.GetPrimaryKeyString(), RuntimeIdentity, players, Now));
        _label = setup.Label;
        return setup;
    }

    private void StartTimer(TimeSpan tick) =>
        _timer ??= this.RegisterGrainTimer(LoopAsync, new GrainTimerCreationOptions(tick, tick) { KeepAlive = true });

    private async Task LoopAsync(CancellationToken cancellationToken)
    {
        var messages = _pending;
        _pending = [];
        var running = false;
        Guarded(() => running = _battle!.Loop(messages, Now, _outbox));
        await DeliverAsync();
        if (!running || _ended)
        {
            _timer?.Dispose();
            _ended = true;
            await SaveAsync(cancellationToken);
            logger.LogInformation("Match {Match} ended", this.GetPrimaryKeyString());
            DeactivateOnIdle();
            return;
        }

        await SaveAsync(cancellationToken);
    }

    private async Task SaveAsync(CancellationToken cancellationToken)
    {
        if (_ended)
        {
            await record.ClearStateAsync(cancellationToken);
        }
        else if (_unsaved is { } snapshot)
        {
            _unsaved = null;
            record.State.Snapshot = JsonSerializer.Serialize(snapshot, BattleJson.Options);
            await record.WriteStateAsync(cancellationToken);
        }
    }

    /// <summary>A fault in the battle ends it alone, its players told, no rating moved.</summary>
    private void Guarded(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            logger.LogError("Match {Match} called off after a fault: {Type} {Reason}", this.GetPrimaryKeyString(), e.GetType().Name, e.Message);
            _ended = true;
            try
            {
                _battle!.Cancel(RealtimeHub.CancelledByFault, Now, _outbox);
            }
            catch (Exception cancelFault) when (cancelFault is not OutOfMemoryException)
            {
                logger.LogError("Match {Match} could not tell its players: {Reason}", this.GetPrimaryKeyString(), cancelFault.Message);
            }
        }
    }

    /// <summary>Applies the ends the last call handed over, then hands each session what was sent to it.</summary>
    private async Task DeliverAsync()
    {
        await _ends.ApplyAsync();
        _outbox.Deliver();
    }

    private Task SaveMembersAsync()
    {
        record.State.Members = [.. _outbox.Members.Values];
        return record.WriteStateAsync();
    }
}
