using System.Text;
using Nakama;
using Quillrush.Engine.Core;
using Quillrush.Engine.Hosting;
using Quillrush.Model;
using Quillrush.Protocol;
using Quillrush.Referee;

namespace Quillrush.Services.Online;

/// <summary>
/// The player's end of one online match: owns the socket, enters and leaves the matchmaker, joins the match it
/// forms, sends the handshake and the player's words, and turns match messages into delegate calls. Socket
/// events are handed to the main thread in arrival order.
/// </summary>
public sealed class NakamaRealTimeClient(IRealTimeBattleDelegate battleDelegate)
{
    /// <summary>The match server keeps a dropped player's place this long; rejoin attempts stop before it.</summary>
    public static readonly TimeSpan RejoinWindow = TimeSpan.FromSeconds(12);

    /// <summary>How long one reconnecting socket may take to connect; a server that is down refuses at once.</summary>
    private const int ReconnectSeconds = 3;

    private static readonly HostSlot<Hero?> LocalHero = new();
    private static readonly HostSlot<string?> LocalUserNakamaId = new();

    private readonly List<IUserPresence> _connectedOpponents = [];
    private readonly Dictionary<string, ClientData> _clientData = [];
    private readonly IRealTimeBattleDelegate _delegate = battleDelegate;
    private ISocket? _socket;
    private IMatchmakerTicket? _ticket;
    private IMatch? _match;
    private Action? _onConnectAction;
    private readonly ReconnectSchedule _schedule = new(new Random());
    private bool _exiting;
    private bool _battleOver;
    private bool _reconnecting;
    private int _matchedEvents;

    /// <summary>Runs socket events on the main thread (the owner hands in its context's queue); until then, where they arrive.</summary>
    public Action<Action> ToMainThread { get; set; } = action => action();

    /// <summary>The latest state the server sent, so a battle screen opened after it still starts from it.</summary>
    public GameStateInfo? LatestState { get; private set; }

    public ISocket? Socket => _socket;

    /// <summary>Told the match id on the main thread once this client has joined a match, so its owner can keep it.</summary>
    public Action<string>? MatchJoined { get; set; }

    /// <summary>The player's own handshake as the server sent it back (its server user id and verified hero).</summary>
    public ClientData? OwnClientData => CommonData.currentUser is { } user ? _clientData.GetValueOrDefault(user.data.id) : null;

    /// <summary>Told on the main thread when the connection drops mid-battle, before getting back in is tried.</summary>
    public Action? ConnectionLost { get; set; }

    /// <summary>Told an emote of the other player (its index in <see cref="Emotes.Texts"/>), on the main thread.</summary>
    public Action<int>? EmoteReceived { get; set; }

    /// <summary>The joined match's id, none before the join.</summary>
    public string? MatchId => _match?.Id;

    /// <summary>True while a dropped connection is trying to get back into the match.</summary>
    public bool IsReconnecting => _reconnecting;

    public IRealTimeBattleDelegate GetRealTimeBattleDelegate() => _delegate;

    /// <summary>A participant's hero as the server sent it back, by server user id.</summary>
    public Hero? HeroOf(string serverUserId) => _clientData.Values.FirstOrDefault(data => data.UserId == serverUserId)?.Hero;

    public ISocket? SetupSocket()
    {
        if (_socket != null)
        {
            Logger.Error("Socket already present for this real time client intance..");
            return null;
        }

        _socket = CommonData.nakamaService?.CreateSocket();
        if (_socket == null)
        {
            return null;
        }

        Attach(_socket);
        return _socket;
    }

    private void Attach(ISocket socket)
    {
        socket.Connected += () => ToMainThread(() =>
        {
            Logger.Debug("Socket Connected! Starting to query match maker");
            // Called for the first connection only; a rejoin's connection starts no new search.
            var onConnect = _onConnectAction;
            _onConnectAction = null;
            onConnect?.Invoke();
        });
        socket.ReceivedError += e => ToMainThread(() => Logger.Error("Socket received error: " + e.Message));
        socket.Closed += reason => ToMainThread(() =>
        {
            Logger.Warning("Socket has been closed");
            if (socket == _socket && _match != null && !_exiting && !_battleOver && !_reconnecting)
            {
                _reconnecting = true;
                ConnectionLost?.Invoke();
                _ = Reconnect(_match.Id);
            }
        });
        socket.ReceivedMatchmakerMatched += matched =>
        {
            Interlocked.Increment(ref _matchedEvents);
            ToMainThread(() => _ = JoinMatch(matched));
        };
        socket.ReceivedMatchPresence += presence => ToMainThread(() =>
        {
            _connectedOpponents.AddRange(presence.Joins);
            Logger.Debug("Connected opponents: [" + string.Join(",\n  ", _connectedOpponents) + "]");
        });
        socket.ReceivedMatchState += state => ToMainThread(() => Dispatch(state.OpCode, Encoding.UTF8.GetString(state.State)));
    }

    /// <summary>
    /// A connection lost mid-battle: new sockets try to get back into the same match on the schedule, signing in
    /// again first when the session has run out. A server that answers but no longer has the battle, or no way back
    /// in time, ends it as lost with the server.
    /// </summary>
    private async Task Reconnect(string matchId)
    {
        var giveUp = DateTime.UtcNow + ReconnectSchedule.GiveUpAfter;
        for (var attempt = 0; !_exiting; attempt++)
        {
            var wait = _schedule.Wait(attempt);
            if (DateTime.UtcNow + wait >= giveUp)
            {
                break;
            }

            await Task.Delay(wait);
            if (await ConnectAgain() is not { } socket)
            {
                continue;
            }

            try
            {
                Joined(await socket.JoinMatchAsync(matchId));
                _reconnecting = false;
                Logger.Warning("Rejoined the match after a lost connection");
                return;
            }
            catch (Exception e) when (socket.IsConnected)
            {
                Logger.Error("The server no longer has the match: " + e.Message);
                break;
            }
            catch (Exception e)
            {
                Logger.Warning("Rejoining the match failed: " + e.Message);
            }
        }

        _reconnecting = false;
        if (!_exiting)
        {
            ToMainThread(LostWithServer);
        }
    }

    /// <summary>A new socket connected with a valid session, or none when the server cannot be reached.</summary>
    private async Task<ISocket?> ConnectAgain()
    {
        try
        {
            var service = CommonData.nakamaService ?? throw new InvalidOperationException("no game-server service");
            if (service.Session is not { } session || session.HasExpired(DateTime.UtcNow.AddMinutes(1)))
            {
                await service.Authenticate();
            }

            var socket = service.CreateSocket() ?? throw new InvalidOperationException("no socket");
            Attach(socket);
            _socket = socket;
            await socket.ConnectAsync(service.Session ?? throw new InvalidOperationException("no game-server session"), false, ReconnectSeconds);
            return socket;
        }
        catch (Exception e)
        {
            Logger.Warning("Reconnecting to the game server failed: " + e.Message);
            // The next attempt knocks at the next node of the cluster, if the settings name more.
            CommonData.nakamaService?.MoveToNextServer();
            return null;
        }
    }

    /// <summary>The battle cannot go on: it ends as a cancelled end from the server would end it.</summary>
    private void LostWithServer()
    {
        if (_battleOver)
        {
            return;
        }

        Logger.Error(MatchCancellations.LostWithServer);
        _battleOver = true;
        LatestState = new GameStateInfo { GameState = GameStateInfo.GameStateEnd, Cancelled = MatchCancellations.LostWithServer };
        _delegate.GameStateUpdateReceived(LatestState);
    }

    public async Task Connect(Action onConnectAction)
    {
        if (_socket == null)
        {
            Logger.Error("Socket is null");
            return;
        }

        var session = CommonData.nakamaService?.Session;
        if (session == null)
        {
            Logger.Error("No Valid Session");
            return;
        }

        _onConnectAction = onConnectAction;
        try
        {
            await _socket.ConnectAsync(session, false, 30);
        }
        catch (Exception e)
        {
            Logger.Error("Socket exception connecting: " + e.Message);
        }
    }

    public async Task<IMatchmakerTicket?> StartMatchMaking(int? halfWidth = NakamaService.RatingWindow)
    {
        if (_ticket != null)
        {
            Logger.Error("This client is already in the matchmaking pool!");
            return null;
        }

        if (_socket is not { IsConnected: true })
        {
            Logger.Error("Start match making should not be called until we receive a successful connection event for our socket!");
            return null;
        }

        _ticket = await CommonData.nakamaService!.QueryMatchMaking(_socket, halfWidth);
        return _ticket;
    }

    /// <summary>
    /// Swaps the waiting ticket for one with another rating window; null, and nothing asked, when the old ticket
    /// was matched meanwhile (its removal is refused, or the matched event came while it was asked).
    /// </summary>
    public async Task<IMatchmakerTicket?> ResubmitMatchMaking(int? halfWidth)
    {
        if (_ticket is not { } old || _match != null || _socket is not { IsConnected: true } socket)
        {
            return null;
        }

        var matchedBefore = _matchedEvents;
        try
        {
            await socket.RemoveMatchmakerAsync(old);
        }
        catch (Exception e)
        {
            Logger.Debug("The search was not widened, its ticket is taken: " + e.Message);
            return null;
        }

        if (_matchedEvents != matchedBefore || _ticket != old)
        {
            return null;
        }

        _ticket = null;
        return await StartMatchMaking(halfWidth);
    }

    public void StopMatchMaking(IMatchmakerTicket? ticket)
    {
        if (ticket != null && _ticket != null && ticket.Ticket == _ticket.Ticket)
        {
            _ = _socket?.RemoveMatchmakerAsync(ticket);
        }
    }

    public bool IsMatchLive() => _match != null;

    public string? GetLocalUserNakamaUserId()
    {
        if (string.IsNullOrEmpty(LocalUserNakamaId.Value))
        {
            if (_connectedOpponents.Count == 0)
            {
                return null;
            }

            var userId = CommonData.currentUser?.data.id;
            LocalUserNakamaId.Value = _connectedOpponents.FirstOrDefault(p => p.Username == userId)?.UserId;
        }

        return LocalUserNakamaId.Value;
    }

    public Hero GetLocalHero() => LocalHero.Value ??= HeroOf(CommonData.currentUser!.data, [.. CommonData.inventory?.data.inventoryState.cardInventory ?? []]);

    /// <summary>The handshake's hero: the profile's stats with skill boosts, one spell slot per equipped entry.</summary>
    public static Hero HeroOf(UserData profile, IReadOnlyList<Card?> equipped) => new()
    {
        AvatarId = profile.avatarId,
        DisplayName = profile.name,
        Health = profile.GetHealth(),
        Strength = profile.GetAttack(),
        Defence = profile.GetDefense(),
        HeroLevel = profile.level,
        Spells = [.. equipped.Select(card => card?.GetPowerup() is { } powerup
            ? new Spell { Id = powerup.id, Name = powerup.name, Duration = powerup.duration, CoolDown = powerup.cooldown }
            : null)],
    };

    public void SendInitialHandShake(IUserPresence? presence)
    {
        if (presence == null)
        {
            Logger.Error("Presence is null");
            return;
        }

        try
        {
            var handshake = new ClientData { FirebaseId = CommonData.currentUser!.data.id, Hero = GetLocalHero(), UserId = string.Empty };
            _ = _socket!.SendMatchStateAsync(_match!.Id, MatchOpCodes.Handshake, BattleJson.Encode(handshake));
        }
        catch (Exception e)
        {
            Logger.Error("Failed to send initial hand shake: " + e.Message);
        }
    }

    public void SendWord(string word)
    {
        try
        {
            var own = _clientData[CommonData.currentUser!.data.id];
            var found = new WordFound { UserId = own.UserId, Word = word };
            _ = _socket!.SendMatchStateAsync(_match!.Id, MatchOpCodes.WordFound, BattleJson.Encode(found));
        }
        catch (Exception e)
        {
            Logger.Error("Fauled to send word: " + e.Message);
        }
    }

    /// <summary>Asks the server to cast the spell of one of the player's card slots; the server's state shows it once accepted.</summary>
    public void SendSpell(int slot, string spellId)
    {
        try
        {
            _ = _socket!.SendMatchStateAsync(_match!.Id, MatchOpCodes.CastSpell, BattleJson.Encode(new SpellCast { Slot = slot, Id = spellId }));
        }
        catch (Exception e)
        {
            Logger.Error("Failed to send spell: " + e.Message);
        }
    }

    /// <summary>Sends one of the fixed emotes; the referee passes it to the other player (at most one every 3 s).</summary>
    public void SendEmote(int emote)
    {
        try
        {
            _ = _socket!.SendMatchStateAsync(_match!.Id, Emotes.OpCode, EmotePayload(emote));
        }
        catch (Exception e)
        {
            Logger.Error("Failed to send an emote: " + e.Message);
        }
    }

    private static string EmotePayload(int emote) => "{\"emote\":" + emote.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}";

    public void ClientExiting()
    {
        _exiting = true;
        try
        {
            _ = _socket?.CloseAsync();
        }
        catch (Exception e)
        {
            Logger.Error("Failed to tear down socket: " + e.Message);
        }
    }

    /// <summary>Decodes one match message by op code; a bad message is logged and dropped.</summary>
    public void Dispatch(long opCode, string payload)
    {
        switch (opCode)
        {
            case MatchOpCodes.Handshake:
                Handle("Error handling initial handshake: ", () =>
                {
                    var data = BattleJson.Decode<ClientData>(payload);
                    _clientData[data.FirebaseId] = data;
                    if (data.FirebaseId != CommonData.currentUser?.data.id)
                    {
                        _delegate.OpponentClientDataReceived(data);
                    }
                });
                break;
            case MatchOpCodes.GameStateUpdate:
                Handle("Error HandleStateUpdate: ", () =>
                {
                    LatestState = BattleJson.Decode<GameStateInfo>(payload);
                    _battleOver |= LatestState.GameState == GameStateInfo.GameStateEnd;
                    _delegate.GameStateUpdateReceived(LatestState);
                });
                break;
            case MatchOpCodes.WordResult:
            case MatchOpCodes.OpponentWordResult:
                Handle("Error HandleWordFound: ", () => _delegate.WordResultReceived(BattleJson.Decode<WordFound>(payload)));
                break;
            case MatchOpCodes.SpellRefused:
                Handle("Error HandleSpellRefused: ", () => _delegate.SpellRefused(BattleJson.Decode<SpellRefusal>(payload)));
                break;
            case Emotes.OpCode:
                Handle("Error handling an emote: ", () =>
                {
                    using var doc = System.Text.Json.JsonDocument.Parse(payload);
                    if (doc.RootElement.TryGetProperty("emote", out var emote) && emote.TryGetInt32(out var index) && Emotes.TextOf(index) != null)
                    {
                        EmoteReceived?.Invoke(index);
                    }
                });
                break;
            case MatchOpCodes.EndOfBattle:
                Handle("Error HandleEndOfBattle: ", () => _delegate.BattleDidEnd(BattleJson.Decode<BattleResults>(payload)));
                break;
        }
    }

    /// <summary>Forgets the run's shared hero and server user id (a new profile, or a test).</summary>
    public static void ResetShared()
    {
        LocalHero.Value = null;
        LocalUserNakamaId.Value = null;
    }

    private static void Handle(string errorPrefix, Action handle)
    {
        try
        {
            handle();
        }
        catch (Exception e)
        {
            Logger.Error(errorPrefix + e.Message);
        }
    }

    /// <summary>
    /// Joins a match this player was in before the game was closed; the server answers with both handshakes and
    /// the battle as it stands. False when the match is gone or refuses the player.
    /// </summary>
    public async Task<bool> JoinMatchById(string matchId)
    {
        try
        {
            Joined(await _socket!.JoinMatchAsync(matchId));
            Logger.Warning("Rejoined the match " + matchId + " after a restart");
            return true;
        }
        catch (Exception e)
        {
            Logger.Error("Failed to rejoin match " + matchId + ": " + e.Message);
            return false;
        }
    }

    /// <summary>Joins a friend's private match by id and says who this player is, as a matched join does.</summary>
    public async Task<bool> JoinPrivateMatch(string matchId)
    {
        try
        {
            Joined(await _socket!.JoinMatchAsync(matchId));
            SendInitialHandShake(_match!.Presences.FirstOrDefault() ?? _match.Self);
            return true;
        }
        catch (Exception e)
        {
            Logger.Error("Failed to join the private match " + matchId + ": " + e.Message);
            return false;
        }
    }

    private async Task JoinMatch(IMatchmakerMatched matched)
    {
        _ticket = null;
        Logger.Debug("Match making received match");
        try
        {
            Joined(await _socket!.JoinMatchAsync(matched));
            if (_match!.Presences.Any())
            {
                SendInitialHandShake(_match.Presences.First());
            }
        }
        catch (Exception e)
        {
            Logger.Error("Failed to join match! : " + e.Message);
        }
    }

    private void Joined(IMatch match)
    {
        _match = match;
        _connectedOpponents.AddRange(match.Presences.Where(p => _connectedOpponents.All(c => c.SessionId != p.SessionId)));
        ToMainThread(() => MatchJoined?.Invoke(match.Id));
    }
}
