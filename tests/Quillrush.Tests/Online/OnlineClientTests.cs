/*
 * Feeds raw op codes and JSON into NakamaRealTimeClient.Dispatch and compares the lines a
 * recording delegate wrote, so decoding is checked without a socket. The client tells its own
 * handshake from the opponent's by the signed-in profile, which the constructor installs in the
 * static CommonData before creating the client. That shared state is reset both before and after a
 * test. The remaining tests cover the pure steps around a match: the hero sent in the handshake,
 * the matchmaking query, the battle description and the status dots.
 */
using Quillrush.Database;
using Quillrush.Engine.Core;
using Quillrush.Model;
using Quillrush.Protocol;
using Quillrush.Referee;
using Quillrush.Services.Online;
using Quillrush.State;
using Quillrush.Tests.Support;

namespace Quillrush.Tests.Online;

/// <summary>The real-time match client's decoding and the online battle's description, without a server.</summary>
public sealed class OnlineClientTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly RecordingDelegate _delegate = new();
    private readonly NakamaRealTimeClient _client;

    public OnlineClientTests()
    {
        // The order matters: clear what an earlier test left in the static data, install the
        // profile "me", and then create the client. ToMainThread runs its action at once, so a
        // dispatched message has reached the delegate when Dispatch returns.
        CommonData.Reset();
        var profile = new DBStruct<UserData>(CommonData.DBUserTablePath, "me", new FileStore(_folder.Path));
        profile.Initialize(UserData.CreateNew("me", "Wren"), pushData: false);
        CommonData.currentUser = profile;
        NakamaRealTimeClient.ResetShared();
        _client = new NakamaRealTimeClient(_delegate) { ToMainThread = action => action() };
    }

    public void Dispose()
    {
        CommonData.Reset();
        NakamaRealTimeClient.ResetShared();
        _folder.Dispose();
    }

    /// <summary>
    /// The payload has fields from several message kinds, so it is the op code, not unreadable
    /// content, that keeps the delegate silent.
    /// </summary>
    [Theory]
    [InlineData(0L)]
    [InlineData(2L)]
    [InlineData(101L)]
    [InlineData(203L)]
    public void Other_op_codes_are_ignored(long opCode)
    {
        _client.Dispatch(opCode, """{"word":"CAT","gameState":"Playing","firebaseId":"them"}""");
        Assert.Empty(_delegate.Calls);
    }

    [Theory]
    [InlineData(201L)]
    [InlineData(202L)]
    public void Both_word_result_op_codes_reach_the_delegate_alike(long opCode)
    {
        _client.Dispatch(opCode, """{"userId":"u1","word":"CAT","isCorrect":true,"damage":6}""");
        Assert.Equal(["word CAT 6"], _delegate.Calls);
    }

    [Fact]
    public void A_bad_state_is_logged_and_the_next_message_is_handled()
    {
        using var log = new LogCapture();
        // The broken text must be caught and logged inside Dispatch; if it escaped, the second
        // message would not be tried. That one also has an unknown field, "extra", which decoding
        // passes over.
        _client.Dispatch(MatchOpCodes.GameStateUpdate, "{not json");
        _client.Dispatch(MatchOpCodes.GameStateUpdate, """{"gameState":"Intermission","board":["ABCDEF"],"userHealth":{"u1":40},"extra":1}""");

        Assert.True(log.Has(LogLevel.Error, "Error HandleStateUpdate: "));
        Assert.Equal(["state Intermission"], _delegate.Calls);
        Assert.Equal(40, _client.LatestState!.UserHealth["u1"]);
        Assert.Equal(["ABCDEF"], _client.LatestState.Board);
    }

    [Fact]
    public void The_own_handshake_is_kept_and_only_the_opponents_raises_the_event_each_time()
    {
        // "me" matches the profile's id, so this handshake is stored in OwnClientData and the
        // delegate hears nothing. The opponent's is sent twice on purpose: repeats are passed on,
        // and a receiver has to cope with them.
        _client.Dispatch(MatchOpCodes.Handshake, """{"firebaseId":"me","userId":"server-me","hero":{"health":46}}""");
        _client.Dispatch(MatchOpCodes.Handshake, """{"firebaseId":"them","userId":"server-them","hero":{"health":40}}""");
        _client.Dispatch(MatchOpCodes.Handshake, """{"firebaseId":"them","userId":"server-them","hero":{"health":40}}""");

        Assert.Equal(["opponent them", "opponent them"], _delegate.Calls);
        Assert.Equal("server-me", _client.OwnClientData!.UserId);
        Assert.Equal(46, _client.OwnClientData.Hero.Health);
    }

    [Theory]
    [InlineData(MatchOpCodes.EndOfBattle, """{"didWin":true,"loot":{"trophies":16,"rewards":[{"rewardType":"COINS","amount":25}]}}""", "end True 16")]
    [InlineData(MatchOpCodes.SpellRefused, """{"userId":"u1","slot":0,"id":"POWERUP_HEAL","reason":"Card slot is cooling down!"}""",
        "refused POWERUP_HEAL: Card slot is cooling down!")]
    public void The_end_of_the_battle_and_a_refused_spell_reach_the_delegate(long opCode, string payload, string heard)
    {
        _client.Dispatch(opCode, payload);
        Assert.Equal([heard], _delegate.Calls);
    }

    [Fact]
    public async Task Without_a_game_server_service_there_is_no_socket_and_nothing_to_connect()
    {
        using var log = new LogCapture();
        // With no service there is nothing to make a socket from, so SetupSocket returns null and
        // the other calls have to manage without one.
        CommonData.nakamaService = null;

        Assert.Null(_client.SetupSocket());
        // Connect must finish normally, log the error and leave its callback alone; the callback
        // fails the test if it runs.
        await _client.Connect(() => Assert.Fail("never connected"));
        Assert.True(log.Has(LogLevel.Error, "Socket is null"));
        Assert.False(_client.IsMatchLive());
        Assert.Null(_client.GetLocalUserNakamaUserId());
    }

    [Fact]
    public void The_handshake_hero_carries_skill_boosts_and_one_spell_slot_per_equipped_entry()
    {
        var profile = CommonData.currentUser!.data;
        profile.skills = [new Skill { id = "h", boost = 5, skillType = SkillType.Health }, new Skill { id = "a", boost = 2, skillType = SkillType.Attack }];
        // Three empty slots give three null spells rather than an empty list, so a spell's index
        // keeps matching its card slot. The boosts go by skill type: 5 is added to health and 2 to
        // attack.
        var hero = NakamaRealTimeClient.HeroOf(profile, [null, null, null]);

        Assert.Equal(profile.healthPoints + 5, hero.Health);
        Assert.Equal(profile.attack + 2, hero.Strength);
        Assert.Equal(3, hero.Spells.Count);
        Assert.All(hero.Spells, Assert.Null);
    }

    /// <summary>
    /// The lower bound is not clamped: 100 - 250 goes into the query as -150.
    /// </summary>
    [Theory]
    [InlineData(1000, "+properties.eloRank:>=750 +properties.eloRank:<=1250")]
    [InlineData(100, "+properties.eloRank:>=-150 +properties.eloRank:<=350")]
    public void The_matchmaking_query_is_a_window_of_250_either_way(int eloRank, string query) =>
        Assert.Equal(query, NakamaService.MatchmakingQuery(eloRank));

    [Theory]
    // the player's avatar id, the opponent's spells; then the avatar the battle uses and the opponent's powerups
    [InlineData(-1, 3, 101, 3)]
    [InlineData(7, 0, 7, 0)]
    public void The_online_battle_is_built_from_the_profile_and_the_opponents_handshake(int avatarId, int spells, int battleAvatar, int powerups)
    {
        // An avatar id of -1 is replaced by 101 for the battle, while 7 is passed through
        // unchanged.
        var profile = CommonData.currentUser!.data;
        profile.avatarId = avatarId;
        var opponent = new ClientData
        {
            FirebaseId = "them",
            UserId = "server-them",
            Hero = new Hero { DisplayName = "Bob", AvatarId = 3, Health = 50, Strength = 4, Defence = 2, Spells = [.. Enumerable.Repeat<Spell?>(new Spell(), spells)] },
        };

        var info = MatchMakeMenu.OnlineGameInfo(opponent, profile, "server-me", null);

        Assert.Equal(battleAvatar, info.User.AvatarId);
        Assert.Equal(powerups, info.Opponent.Powerups.Count);
        // The handshake's one health figure, 50, fills both the current and the maximum health.
        // The opponent is known in battle by the server's user id, not by the FirebaseId.
        Assert.Equal((50f, 50f, 4f, 2f, "server-them"), (info.Opponent.Health, info.Opponent.MaxHealth, info.Opponent.Attack, info.Opponent.Defense, info.Opponent.UserId));
        Assert.Equal("server-me", info.User.UserId);
        Assert.Equal((GameConstants.GAME_MODE_BATTLE, -1, 20f, 3f), (info.GameMode, info.NumberOfRounds, info.RoundLengthInSeconds, info.IntermissionInSeconds));
        Assert.True(info.IsBattleGame && !info.IsAiOpponent && info.LevelGameId == null);
        Assert.Equal(36, info.GameId.Length);
    }

    /// <summary>
    /// Whole seconds modulo three, plus one, gives the dots: 2.9 counts as 2 and shows three, 3.1
    /// counts as 3 and starts again at one.
    /// </summary>
    [Theory]
    [InlineData(0.2f, "Connecting.")]
    [InlineData(1.5f, "Connecting..")]
    [InlineData(2.9f, "Connecting...")]
    [InlineData(3.1f, "Connecting.")]
    public void The_status_cycles_one_to_three_dots_a_second(float seconds, string shown) =>
        Assert.Equal(shown, MatchMakeMenu.WithDots("Connecting", seconds));

    /// <summary>
    /// Turns each callback into one line of text, so a single list comparison checks which
    /// callbacks ran, how often, in what order and with which values.
    /// </summary>
    private sealed class RecordingDelegate : IRealTimeBattleDelegate
    {
        public List<string> Calls { get; } = [];

        public void OpponentClientDataReceived(ClientData clientData) => Calls.Add("opponent " + clientData.FirebaseId);

        public void WordResultReceived(WordFound wordFound) => Calls.Add($"word {wordFound.Word} {wordFound.Damage}");

        public void GameStateUpdateReceived(GameStateInfo gameStateInfo) => Calls.Add("state " + gameStateInfo.GameState);

        public void BattleDidEnd(BattleResults battleResults) => Calls.Add($"end {battleResults.DidWin} {battleResults.Loot.Trophies}");

        public void SpellRefused(SpellRefusal refusal) => Calls.Add($"refused {refusal.Id}: {refusal.Reason}");
    }
}
