/*
 * Checks the database client's building blocks one at a time, with no server behind them. Key
 * generation runs on a clock the test moves by hand, while path, assignment and ordering checks
 * feed in small JSON texts and compare the exact output. The session tests save through one
 * `SessionVault`, damage its files with `Harm`, then load through a new vault, so whatever comes
 * back was read from disk. File permission checks apply only outside Windows.
 */
using System.Text.Json.Nodes;
using Quillrush.Engine.Core;
using Quillrush.Services.Firebase;
using Quillrush.Tests.Support;

namespace Quillrush.Tests.Data.Records;

/// <summary>The pieces of the database client that carry its rules: keys, paths, tree edits, ordering, the saved session.</summary>
public sealed class ClientPartsTests
{
    [Fact]
    public void Push_keys_sort_in_the_order_they_were_made_also_within_one_millisecond()
    {
        var clock = new SteppedClock();
        var generator = new PushIdGenerator(clock);

        var keys = new List<string>();
        // The clock moves on after each hundredth key, so the 300 keys fall into three groups of
        // 100 that share a millisecond. Within a group the time part cannot tell keys apart, so
        // the generator itself has to keep them rising.
        for (var i = 0; i < 300; i++)
        {
            keys.Add(generator.Next());
            if (i % 100 == 99)
            {
                clock.Now = clock.Now.AddMilliseconds(1);
            }
        }

        // Ordinal comparison matters here, because a culture-aware sort would rank '-', '_' and
        // letter case differently from their character codes.
        Assert.Equal(keys, keys.Order(StringComparer.Ordinal));
        // The sort check alone would accept two equal neighbours, so uniqueness needs its own
        // assertion.
        Assert.Equal(keys.Count, keys.Distinct().Count());
        Assert.All(keys, key => Assert.Matches("^[-0-9A-Za-z_]{20}$", key));
    }

    [Theory]
    [InlineData("DB_Users/a.b")]
    [InlineData("DB_Users/$uid")]
    [InlineData("DB_Users/x#y")]
    [InlineData("leaderboards/[0]")]
    public void Paths_with_keys_Firebase_forbids_are_refused(string path) =>
        Assert.Throws<ArgumentException>(() => DatabasePath.Parse(path));

    /// <summary>
    /// Rows cover a write below, above, and beside the observed node. Writing null to `a/b` removes
    /// the only child of `a`, so `a` itself becomes null. Writing `a/b/c` where `a` held 3 replaces
    /// the number with nested objects, and writing into an array turns it into an object keyed by
    /// index. The last row writes to `b` and must leave `a` as it was.
    /// </summary>
    public static TheoryData<string, string, string, string, string?> Assignments => new()
    {
        // assigned path, assigned value, observed path, observed before, observed after
        { "a/b", "5", "a", """{"b":1,"c":2}""", """{"b":5,"c":2}""" },
        { "a", """{"b":{"x":1}}""", "a/b", "7", """{"x":1}""" },
        { "a/b", "null", "a", """{"b":1}""", null },
        { "a/b/c", "1", "a", "3", """{"b":{"c":1}}""" },
        { "a/0", "\"z\"", "a", """["x","y"]""", """{"0":"z","1":"y"}""" },
        { "b", "1", "a", """{"k":1}""", """{"k":1}""" },
    };

    [Theory]
    [MemberData(nameof(Assignments))]
    public void An_assignment_changes_the_nodes_above_at_and_below_it(string at, string value, string observed, string before, string? after)
    {
        // `JsonNode.Parse("null")` returns a C# null, so the row with "null" builds an assignment
        // without a value, which acts as a deletion.
        var assignment = new NodeAssignment(DatabasePath.Parse(at), JsonNode.Parse(value));

        var result = assignment.ApplyTo(DatabasePath.Parse(observed), JsonNode.Parse(before));

        Assert.Equal(after, result?.ToJsonString());
    }

    [Fact]
    public void Children_order_missing_then_booleans_numbers_strings_with_ties_by_key()
    {
        var children = JsonNode.Parse("""
            {"s":{"score":"a"},"n10":{"score":10},"n2":{"score":2},"none":{},"t":{"score":true},"2":{"score":2},"f":{"score":false}}
            """)!.AsObject();

        // "none" has no score and comes first. "2" and "n2" both score 2, so their keys decide,
        // and the integer key "2" goes before the text key. "n10" follows "n2" because scores
        // compare as numbers, not as text.
        var order = ChildOrder.Sort(children, "score").Select(pair => pair.Key);

        Assert.Equal(["none", "f", "t", "2", "n2", "n10", "s"], order);
    }

    /// <summary>
    /// Each row names the files to harm and whether the backup must be used. Harm to the main data
    /// or its key forces the backup; harm to the backup's files leaves the main copy readable, so
    /// nothing is restored.
    /// </summary>
    public static TheoryData<string, string[], bool> SessionDamage => new()
    {
        { "nothing damaged", [], false },
        { "main copy damaged", ["session.bin"], true },
        { "main copy lost", ["-session.bin"], true },
        { "main key damaged", ["session.key"], true },
        { "main key lost", ["-session.key"], true },
        { "backup copy damaged", ["session-backup.bin"], false },
        { "backup key lost", ["-session-backup.key"], false },
    };

    [Theory]
    [MemberData(nameof(SessionDamage))]
    public void The_saved_session_is_encrypted_and_survives_the_loss_or_damage_of_any_one_file(string why, string[] damage, bool fromBackup)
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        var session = new StoredSession("player-42", "refresh-secret-token");
        new SessionVault(folder.Path).Save(session);
        // Read before any harm is done, so the later search for the token and the player id covers
        // all the files exactly as `Save` wrote them.
        var onDisk = string.Concat(Directory.GetFiles(folder.Path).Select(File.ReadAllText));

        Harm(folder, damage);
        var vault = new SessionVault(folder.Path);
        var restored = vault.Load();
        var nextRun = new SessionVault(folder.Path);

        Assert.True(session == restored, why);
        Assert.Equal(fromBackup, vault.RestoredFromBackup);
        Assert.Equal(fromBackup, log.Has(LogLevel.Error, "restored from its backup copy"));
        // The damaged copy is written again, so the next run finds both sound.
        Assert.Equal(session, nextRun.Load());
        Assert.False(nextRun.RestoredFromBackup);
        Assert.DoesNotContain("refresh-secret-token", onDisk);
        Assert.DoesNotContain("player-42", onDisk);
        if (!OperatingSystem.IsWindows())
        {
            // Key files must be readable and writable by their owner alone. The check is skipped
            // on Windows, where `File.GetUnixFileMode` is not supported.
            foreach (var key in Directory.GetFiles(folder.Path, "*.key"))
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(key));
            }
        }
    }

    /// <summary>
    /// The second row removes the main key and the backup's data, one half of each copy. A copy
    /// needs both halves, so neither can be read although one file of each pair is still there.
    /// </summary>
    [Theory]
    [InlineData("session.bin", "session-backup.bin")]
    [InlineData("-session.key", "-session-backup.bin")]
    public void Only_when_both_copies_are_gone_is_the_session_reported_and_forgotten(string first, string second)
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        new SessionVault(folder.Path).Save(new StoredSession("player-42", "refresh-secret-token"));

        Harm(folder, [first, second]);

        Assert.Null(new SessionVault(folder.Path).Load());
        Assert.True(log.Has(LogLevel.Error, "signing up anew"));
        // A second vault must also find nothing, so the failed load leaves no session behind for a
        // later run.
        Assert.Null(new SessionVault(folder.Path).Load());
    }

    [Fact]
    public void The_records_folder_is_made_owner_only_even_when_an_older_run_left_it_open()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var folder = new TempFolder();
        var records = folder.Combine("records");
        Directory.CreateDirectory(records);
        // The bits are octal 755, which lets group and others list and enter the folder. The app
        // must narrow this to 700.
        File.SetUnixFileMode(records, (UnixFileMode)0b111_101_101);

        // Constructing the app is the step under test, so the body stays empty and the app is
        // disposed at once.
        using (new FirebaseApp(FirebaseSettings.ForBackend(new Uri("http://127.0.0.1:9/"), "key"), records))
        {
        }

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(records));
    }

    /// <summary>"-name" deletes the file; a plain name garbles its first bytes.</summary>
    private static void Harm(TempFolder folder, IEnumerable<string> damage)
    {
        foreach (var entry in damage)
        {
            var path = folder.Combine(entry.TrimStart('-'));
            if (entry.StartsWith('-'))
            {
                File.Delete(path);
            }
            else
            {
                var bytes = File.ReadAllBytes(path);
                // XOR with a nonzero mask is certain to change a byte, at the start and at the end
                // alike. The file needs at least two bytes: in a one-byte file both lines would
                // hit the same byte and cancel out.
                bytes[0] ^= 0x5A;
                bytes[^1] ^= 0x5A;
                File.WriteAllBytes(path, bytes);
            }
        }
    }

    /// <summary>
    /// Time stands still until a test sets `Now`, which lets many keys be made within one exact
    /// millisecond.
    /// </summary>
    private sealed class SteppedClock : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = DateTimeOffset.FromUnixTimeMilliseconds(1_700_000_000_000);

        public override DateTimeOffset GetUtcNow() => Now;
    }
}
