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
        for (var i = 0; i < 300; i++)
        {
            keys.Add(generator.Next());
            if (i % 100 == 99)
            {
                clock.Now = clock.Now.AddMilliseconds(1);
            }
        }

        Assert.Equal(keys, keys.Order(StringComparer.Ordinal));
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

        var order = ChildOrder.Sort(children, "score").Select(pair => pair.Key);

        Assert.Equal(["none", "f", "t", "2", "n2", "n10", "s"], order);
    }

    [Fact]
    public void The_saved_session_is_encrypted_and_a_damaged_one_is_reported_and_forgotten()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        var vault = new SessionVault(folder.Path);
        var session = new StoredSession("player-42", "refresh-secret-token");

        vault.Save(session);
        var bytes = File.ReadAllText(folder.Combine("session.bin"));
        var restored = new SessionVault(folder.Path).Load();
        File.WriteAllBytes(folder.Combine("session.bin"), [1, 2, 3, .. File.ReadAllBytes(folder.Combine("session.bin"))]);
        var damaged = new SessionVault(folder.Path).Load();

        Assert.Equal(session, restored);
        Assert.DoesNotContain("refresh-secret-token", bytes);
        Assert.DoesNotContain("player-42", bytes);
        Assert.Null(damaged);
        Assert.False(File.Exists(folder.Combine("session.bin")));
        Assert.True(log.Has(LogLevel.Error, "signing up anew"));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(folder.Combine("session.key")));
        }
    }

    private sealed class SteppedClock : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = DateTimeOffset.FromUnixTimeMilliseconds(1_700_000_000_000);

        public override DateTimeOffset GetUtcNow() => Now;
    }
}
