/*
 * Sends good and bad values to leaderboard entries and to the user counter, then checks both the
 * status and what is stored. A refused write must answer 403 and leave the node as it was, so the
 * tests read it back afterwards. Leaderboard cases sign up two new named players and fill their
 * ids into JSON templates. Counter cases start from the count stored at that moment, since one
 * backend serves the whole class.
 */
using Quillrush.Server.Tests.Support;

namespace Quillrush.Server.Tests;

/// <summary>Shared nodes every player may write accept only sound values; a refusal changes nothing.</summary>
public sealed class ValueRulesTests(BackendFixture backend) : ValueRulesCases(backend), IClassFixture<BackendFixture>;

public sealed class PostgresValueRulesTests(PostgresBackendFixture backend) : ValueRulesCases(backend), IClassFixture<PostgresBackendFixture>;

public abstract class ValueRulesCases(BackendFixture backend)
{
    private const string Counter = "userCount/totalUserCount";

    // {me} writes with the profile name "Wren"; {other} is a second player named "Rook".
    [Theory]
    [InlineData("""{"score":120,"userId":"{me}","displayName":"Wren","avatarId":3}""", 200)]
    [InlineData("""{"score":-2147483648,"userId":"{me}","displayName":"Wren"}""", 200)]
    [InlineData("""{"score":5,"userId":"{me}"}""", 403)]
    [InlineData("""{"score":2147483647.0,"userId":"{me}","displayName":"Wren"}""", 200)]
    [InlineData("""{"score":"abc","userId":"{me}"}""", 403)]
    [InlineData("""{"score":2147483648,"userId":"{me}"}""", 403)]
    [InlineData("""{"score":1.5,"userId":"{me}"}""", 403)]
    [InlineData("""{"score":1e300,"userId":"{me}"}""", 403)]
    [InlineData("""{"userId":"{me}"}""", 403)]
    [InlineData("""{"score":5,"userId":"{other}"}""", 403)]
    [InlineData("""{"score":5}""", 403)]
    [InlineData("""{"score":5,"userId":"{me}","displayName":"Rook"}""", 403)]
    [InlineData("""{"score":5,"userId":"{me}","avatarId":"x"}""", 403)]
    [InlineData("""{"score":5,"userId":"{me}","padding":"xxxx"}""", 403)]
    [InlineData("7", 403)]
    public async Task ALeaderboardEntryHoldsA32BitScoreAndItsWritersIdAndName(string entry, int expected)
    {
        // New players for each row mean the entry path starts empty. Among the rows, 2147483647.0
        // passes because it is a whole number despite its decimal point, and a score of 5 with the
        // right userId but no displayName is refused, so the name is required.
        var (me, other) = await TwoNamedPlayersAsync();
        var url = backend.Db($"leaderboards/saga/g1/entries/{me.UserId}", me.IdToken);

        var (status, body) = await backend.SendAsync(HttpMethod.Put, url, Fill(entry, me, other));
        var (_, stored) = await backend.SendAsync(HttpMethod.Get, url);

        Assert.Equal(expected, status);
        if (expected == 403)
        {
            Assert.StartsWith("Permission denied", (string)body!["error"]!);
            // Null rather than an older value, because this player never had an entry.
            Assert.Null(stored);
        }
    }

    [Theory]
    [InlineData("""{"score":300}""", 200, 300)]
    [InlineData("""{"score":"lots"}""", 403, 120)]
    [InlineData("""{"userId":"{other}"}""", 403, 120)]
    [InlineData("""{"displayName":null}""", 403, 120)]
    public async Task AnUpdateInsideAnEntryIsJudgedOnTheWholeEntryItLeaves(string update, int expected, int scoreAfter)
    {
        var (me, other) = await TwoNamedPlayersAsync();
        var url = backend.Db($"leaderboards/saga/g1/entries/{me.UserId}", me.IdToken);
        await backend.SendAsync(HttpMethod.Put, url, Fill("""{"score":120,"userId":"{me}","displayName":"Wren"}""", me, other));

        // PATCH merges into the stored entry: a score of 300 alone passes because the id and name
        // stay from the first write, while a null displayName would remove the name and is
        // refused.
        var (status, _) = await backend.SendAsync(HttpMethod.Patch, url, Fill(update, me, other));
        var (_, stored) = await backend.SendAsync(HttpMethod.Get, url);

        Assert.Equal(expected, status);
        Assert.Equal(scoreAfter, (int)stored!["score"]!);
    }

    // {next} is the stored count plus one, {skip} plus two, {same} the stored count.
    [Theory]
    [InlineData("{next}", 200)]
    [InlineData("{skip}", 403)]
    [InlineData("{same}", 403)]
    [InlineData("-1000", 403)]
    [InlineData("0.5", 403)]
    [InlineData("1e300", 403)]
    [InlineData("\"12\"", 403)]
    public async Task TheCounterMovesOnlyToItsValuePlusOne(string written, int expected)
    {
        var user = await backend.SignUpAsync();
        var url = backend.Db(Counter, user.IdToken);
        var (tag, stored) = await backend.ReadWithTagAsync(url);
        // Kept nullable: a counter not yet written reads as null, and after a refusal it must
        // still be null, not 0.
        var current = (long?)stored;
        var count = current ?? 0;
        // With no counter stored, count is 0 and the three marks become 1, 2 and 0; at 4 they
        // become 5, 6 and 4. Rows without a mark go out unchanged.
        var value = written.Replace("{next}", $"{count + 1}").Replace("{skip}", $"{count + 2}").Replace("{same}", $"{count}");

        // Sending the tag just read keeps a stale tag from being the cause of a refusal.
        var (status, body) = await backend.SendAsync(HttpMethod.Put, url, value, request => request.Headers.TryAddWithoutValidation("if-match", tag));
        var (_, after) = await backend.ReadWithTagAsync(url);

        Assert.Equal(expected, status);
        Assert.Equal(expected == 200 ? count + 1 : current, (long?)after);
        if (expected == 403)
        {
            Assert.StartsWith("Permission denied", (string)body!["error"]!);
        }
    }

    /// <summary>
    /// The names must be stored before an entry is written, since its displayName is checked
    /// against the writer's profile name.
    /// </summary>
    private async Task<(TestUser Me, TestUser Other)> TwoNamedPlayersAsync()
    {
        var me = await backend.SignUpAsync();
        var other = await backend.SignUpAsync();
        await backend.SendAsync(HttpMethod.Put, backend.Db($"DB_Users/{me.UserId}/name", me.IdToken), "\"Wren\"");
        await backend.SendAsync(HttpMethod.Put, backend.Db($"DB_Users/{other.UserId}/name", other.IdToken), "\"Rook\"");
        return (me, other);
    }

    /// <summary>
    /// Replaces just the two marks, so the JSON's own braces stay as they are.
    /// </summary>
    private static string Fill(string text, TestUser me, TestUser other) =>
        text.Replace("{me}", me.UserId).Replace("{other}", other.UserId);
}
