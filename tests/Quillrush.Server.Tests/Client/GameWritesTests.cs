/*
 * Plays the game's rules on a profile or inventory held in a DBStruct, whose saves go through
 * SendingStore to a live backend. SendingStore starts each write without waiting and keeps its
 * outcome. Each test ends in the same two steps: AssertAllSentAsync awaits the outcomes, then
 * AssertLoadsAsAsync compares the stored record with the object in memory. Time is handed in as a
 * number, so level-ups and upgrades complete without any waiting.
 */
using Quillrush.Database;
using Quillrush.Engine.Core;
using Quillrush.Model;
using Quillrush.Services.Firebase;
using Quillrush.State;

namespace Quillrush.Server.Tests.Client;

/// <summary>
/// The game's own writes of the profile and the inventory, made by its own rules and sent by its records client,
/// all pass the backend's rules: a new profile, each hero chosen, rewards, a level-up under way and finished with
/// gems, a skill upgrade under way and completed, a life spent, cards equipped and removed, and a record of an
/// earlier version loaded and written straight back.
/// </summary>
public sealed class GameWritesTests : IAsyncLifetime
{
    /// <summary>
    /// A fixed clock in Unix seconds. The steps of a test add to it (+10, +20, +30), so they stay
    /// in order however fast the test runs.
    /// </summary>
    private const long Now = 1_900_000_000;
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    private LiveBackend _backend = null!;

    public async Task InitializeAsync() => _backend = await LiveBackend.StartAsync();

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    /// <summary>
    /// One case for each entry of the shipped avatar index whose id is below FirstNonHeroId, so a
    /// hero added to the content is tested without a change here.
    /// </summary>
    public static TheoryData<int> Heroes() => [.. AvatarFiles.ReadIndex(Path.Combine(Content, "avatars")).Where(b => b.avatarId < Avatar.FirstNonHeroId).Select(b => b.avatarId)];

    [Theory]
    [MemberData(nameof(Heroes))]
    public async Task A_new_player_chooses_a_hero_wins_levels_up_and_upgrades_a_skill_and_every_save_is_stored(int avatarId)
    {
        var (client, id) = await SignedInAsync("hero-" + avatarId);
        var store = new SendingStore(client);
        var profile = new DBStruct<UserData>(CommonData.DBUserTablePath, id, store);
        var hero = UserData.CreateNew(id);
        profile.Initialize(hero, true);

        var folder = Path.Combine(Content, "avatars");
        CharacterSelect.Choose(profile, avatarId, AvatarFiles.Read(folder, AvatarFiles.ReadIndex(folder).Single(b => b.avatarId == avatarId)));

        // A story win's rewards, each saved as it lands.
        hero.SetCoins(hero.coins + 1000);
        profile.SaveData();
        hero.xp += 150;
        profile.SaveData();
        hero.SetGems(hero.gems + 40);
        profile.SaveData();

        var levelling = new HeroLevelling(HeroCurves.LoadHero(Path.Combine(Content, "curves", "hero.json")));
        Assert.Equal(LevelUpOutcome.Started, levelling.Request(hero, Now));
        profile.SaveData();
        // The same call has two results: the first starts the level-up, and this one, ten seconds
        // later with it still under way, finishes it at once. The 40 gems given above are there to
        // pay for it.
        Assert.Equal(LevelUpOutcome.FinishedNow, levelling.Request(hero, Now + 10));
        // The level is checked only after a tick of the timer at the same moment.
        Timer(profile, Now + 10).Tick();
        Assert.Equal(2, hero.level);

        var root = SkillTreeContent.Load(Path.Combine(Content, "skills", "skilltree.json")).Roots[0];
        // Null means that no reason for a refusal was given and the upgrade has started.
        Assert.Null(SkillTreeRules.StartUpgrade(root, hero, Now + 20));
        profile.SaveData();
        // Sets the clock to the start plus the required time, the first second at which the
        // upgrade is due.
        Timer(profile, Now + 20 + root.timeInSecondsRequired).Tick();
        Assert.Single(hero.skills);

        hero.SetLifeUnavailable(Now + 30);
        profile.SaveData();

        // The writes must be settled before the record is read back, or the read could be compared
        // with an earlier save.
        await store.AssertAllSentAsync();
        await AssertLoadsAsAsync(client, $"{CommonData.DBUserTablePath}/{id}", hero);
    }

    [Fact]
    public async Task The_template_inventory_with_cards_equipped_and_removed_is_stored()
    {
        // Loads the card table before any card is handled, since the lookup is static and may
        // still be empty.
        ShippedCards();
        var (client, id) = await SignedInAsync("cards");
        var store = new SendingStore(client);
        // The random folder does not exist, so there is no saved inventory to load and the
        // template is used.
        var inventory = Inventory.Load(Path.Combine(Path.GetTempPath(), "quillrush-no-inventory", Guid.NewGuid().ToString("N")), Inventory.TemplatePath);
        var record = new DBStruct<InventoryContext>(CommonData.DBInventoryTablePath, id, store);
        // The context is built from the inventory's own state, which the later saves rely on to
        // carry the cards added, equipped and removed.
        record.Initialize(new InventoryContext { userId = id, inventoryState = inventory.inventoryState }, true);

        var heal = new Card { itemIdentifier = "POWERUP_HEAL", level = 1, quantity = 1, isNew = true };
        inventory.inventoryState.cardsFound.Add(heal);
        record.SaveData();
        Assert.Equal(1, inventory.EquipCard(heal));
        record.SaveData();
        Assert.True(inventory.RemoveCard(0));
        record.SaveData();

        await store.AssertAllSentAsync();
        await AssertLoadsAsAsync(client, $"{CommonData.DBInventoryTablePath}/{id}", record.data);
    }

    /// <summary>
    /// {id} in the records is replaced in the test, because attribute arguments must be constants
    /// and the user id is known only after sign-in.
    /// </summary>
    [Theory]
    // Profiles as earlier versions stored them: fewer fields, a level-up and a skill upgrade under way.
    [InlineData("""{"id":"{id}","name":"Unnamed User","avatarId":-1,"level":1,"xp":0,"skillPoints":0,"coins":0,"gems":0,"lives":[],"skills":[],"healthPoints":40.0,"attack":1.0,"defense":0.0,"eloRank":1000,"wheelOfFortuneSpins":1,"wheelOfFortuneSpinUnixTS":0}""")]
    [InlineData("""{"id":"{id}","name":"Wren","avatarId":3,"level":3,"xp":700,"coins":35,"healthPoints":38,"attack":92,"defense":74,"skills":[{"id":"attack-1","name":"Sharp Nib","boost":3,"skillType":1}],"levellingUp":{"finishUnixTimeStampInSeconds":1999999999,"currentLevel":3,"nextLevel":4,"skillPointsGained":2,"cost":350}}""")]
    [InlineData("""{"id":"{id}","name":"Rook","avatarId":6,"level":2,"xp":150,"healthPoints":52,"attack":70,"defense":92,"skillUnlocking":{"unlockFinishTimeUnixTs":1999999999,"unlockStartTimeUnixTs":1999999000,"skill":{"id":"defense-1","name":"Blotting Paper","boost":3,"skillType":3}}}""")]
    public async Task A_record_of_an_earlier_version_is_stored_loads_and_is_written_back_as_the_game_reads_it(string old)
    {
        var (client, id) = await SignedInAsync("old");
        var store = new SendingStore(client);
        var path = $"{CommonData.DBUserTablePath}/{id}";
        // The old record goes in directly, not through the store, so it must pass the backend's
        // rules as it stands.
        Assert.Equal(WriteOutcome.Sent, await client.Database.GetReference(path).SetRawJsonValueAsync(old.Replace("{id}", id)));

        // As the start-up installs a stored profile: written straight back, then given its lives.
        var loaded = JsonUtility.FromJson<UserData>((await client.Database.GetReference(path).GetValueAsync())!);
        // No other call here saves, so Initialize itself has to write the record;
        // AssertAllSentAsync fails if it did not.
        new DBStruct<UserData>(CommonData.DBUserTablePath, id, store).Initialize(loaded, true);

        await store.AssertAllSentAsync();
        await AssertLoadsAsAsync(client, path, loaded);
    }

    private async Task<(FirebaseApp Client, string Id)> SignedInAsync(string name)
    {
        var client = await _backend.SignedInClientAsync(name);
        return (client, client.Auth.CurrentUser!.UserId);
    }

    /// <summary>
    /// Gives a timer whose clock stands still at the given moment, with a callback that does
    /// nothing and an event of its own, so that one Tick settles what is due by then.
    /// </summary>
    private static UnlockTimer Timer(DBStruct<UserData> profile, long now) =>
        new(() => profile, () => now, (_, _) => { }, new Events.HeroSkillAddedEvent());

    /// <summary>
    /// The lookup is shared by the whole process; ??= keeps a table that is already loaded.
    /// </summary>
    private static void ShippedCards() => PowerupLookup.Items ??= ItemDatabase.Load(Path.Combine(Content, "cards", "cards.json"));

    /// <summary>The stored record reads back into the game as the one it wrote (the store keeps no empty lists).</summary>
    private static async Task AssertLoadsAsAsync<T>(FirebaseApp client, string path, T written)
    {
        var stored = await client.Database.GetReference(path).GetValueAsync();
        // The stored text is loaded and written out again before the comparison, so a list missing
        // from the record and an empty one in memory come out alike.
        Assert.Equal(JsonUtility.ToJson(written), JsonUtility.ToJson(JsonUtility.FromJson<T>(stored!)));
    }

    /// <summary>Saves as the game's records store does, keeping each write's outcome.</summary>
    private sealed class SendingStore(FirebaseApp client) : IStore
    {
        /// <summary>
        /// The JSON is kept beside its outcome so that a failure can show which write was refused.
        /// </summary>
        private readonly List<(string Json, Task<WriteOutcome> Outcome)> _writes = [];

        public OnFetchComplete? CompletionHandler { get; set; }

        public string GetUniqueKey(string dbPathName) => client.Database.GetReference(dbPathName).Push().Key;

        /// <summary>
        /// The interface gives no way to wait for a save, so the running task is put in the list
        /// and awaited later.
        /// </summary>
        public void Save(string directory, string fileName, string json) =>
            _writes.Add((json, client.Database.GetReference(directory + "/" + fileName).SetRawJsonValueAsync(json)));

        /// <summary>
        /// Does nothing and leaves CompletionHandler uncalled; these tests read through the client
        /// instead.
        /// </summary>
        public Task Fetch(string path) => Task.CompletedTask;

        public async Task AssertAllSentAsync()
        {
            // Without this check, a test in which nothing was saved would pass the empty loop.
            Assert.NotEmpty(_writes);
            foreach (var (json, outcome) in _writes)
            {
                Assert.True(await outcome == WriteOutcome.Sent, "refused: " + json);
            }
        }
    }
}
