/*
 * Times the two halves of saving battles: turning a snapshot into JSON, and writing snapshots to a
 * SQLite database in a temporary folder. Typical builds one mid-battle snapshot, which the
 * benchmarks share. Setup opens the database and prepares a batch of one and a batch of a hundred,
 * so the write benchmarks measure only the call to the table's Write.
 */
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Logging.Abstractions;
using Quillrush.Server.GameServer.Battle;
using Quillrush.Server.Persistence;

namespace Quillrush.Benchmarks;

/// <summary>
/// What keeping battles across a restart costs the server: one battle's snapshot as JSON (the writer's work per
/// match), and the writer's one transaction for the snapshots that waited (one match, or a hundred at once).
/// </summary>
[MemoryDiagnoser]
public class BattleSnapshotBenchmarks
{
    /// <summary>
    /// Built once per benchmark instance and only read afterwards, so making it is not part of any
    /// measured time.
    /// </summary>
    private readonly BattleSnapshot _snapshot = Typical();
    private string _folder = "";
    private SqliteDatabase _database = null!;
    private BattleSnapshotTable _store = null!;
    private KeyValuePair<string, BattleSnapshot?>[] _one = [];
    private KeyValuePair<string, BattleSnapshot?>[] _hundred = [];

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("quillrush-bench-snapshots-").FullName;
        _database = new SqliteDatabase(_folder);
        _store = new BattleSnapshotTable(_database, TimeProvider.System, NullLogger.Instance);
        // The cast makes Create infer a nullable value type argument, which the array type asks
        // for.
        _one = [KeyValuePair.Create("match-0", (BattleSnapshot?)_snapshot)];
        // A hundred different match ids point to the same snapshot object, so the batches differ
        // in their number of entries and not in the content of each.
        _hundred = [.. Enumerable.Range(0, 100).Select(i => KeyValuePair.Create($"match-{i}", (BattleSnapshot?)_snapshot))];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Closes the database before the folder that holds it is deleted.
        _database.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public string SnapshotAsJson() => JsonSerializer.Serialize(_snapshot, BattleJson.Options);

    [Benchmark]
    public void WriteOneBattle() => _store.Write(_one);

    /// <summary>
    /// The figure is for the whole batch; divide it by 100 to compare the cost per battle with
    /// WriteOneBattle.
    /// </summary>
    [Benchmark]
    public void WriteHundredBattlesAtOnce() => _store.Write(_hundred);

    /// <summary>Mid-battle: five card slots each, a spell active, two cards cooling down, thirty words found.</summary>
    private static BattleSnapshot Typical()
    {
        var card = new SpellCard(SpellCard.Strength, "Bold Type", 10, 24, 30, 5);
        var hero = new Hero { DisplayName = "Wren", Health = 46, Strength = 4, Defence = 2, HeroLevel = 7, Spells = [.. Enumerable.Repeat(new Spell { Id = card.Id, Name = card.Name }, 5)] };
        // Both fighters get this one caster, whose five slots repeat the same card, so a change
        // here alters both sides of the battle.
        var caster = new CasterSnapshot([.. Enumerable.Repeat<SpellCard?>(card, 5)], 62.5f, TimeSpan.FromMilliseconds(310), card, TimeSpan.FromSeconds(4),
            new Dictionary<string, TimeSpan> { [SpellCard.Strength] = TimeSpan.FromSeconds(20), [SpellCard.Heal] = TimeSpan.FromSeconds(3) });
        // The board is seven rows of six letters. The found words run from WORDA to WORDZ and then
        // start again, so the last four of the thirty repeat WORDA to WORDD.
        return new BattleSnapshot
        {
            Fighters = [.. new[] { "user-a", "user-b" }.Select(id => new FighterSnapshot(id, "firebase-" + id, new ClientData { FirebaseId = "firebase-" + id, Hero = hero, UserId = id }, 31, 40, null))],
            Phase = GameStateInfo.GameStatePlaying,
            PhaseElapsed = TimeSpan.FromSeconds(7.3),
            Turn = 1,
            Round = 12,
            Board = ["OYKSEG", "TWLYEN", "LOASFA", "EUSTIH", "WZTRRE", "DSJUTA", "MYAMSD"],
            FoundWords = [.. Enumerable.Range(0, 30).Select(i => "WORD" + (char)('A' + i % 26))],
            Casters = new() { ["user-a"] = caster, ["user-b"] = caster },
        };
    }
}
