/*
 * Writes, lists and reads storage objects through the Nakama client and checks both the answer and
 * what is left in storage afterwards. The cases live in an abstract base that two sealed classes
 * run, one per backend fixture. The backend is shared by the tests of a class, so each test joins
 * new players, and reused keys such as "r1" start out empty for them. Most tests prepare objects
 * with Note, send them with Write and look at the outcome with ValueOf.
 */
using Nakama;
using Quillrush.Server.GameServer.Leaderboards;
using Quillrush.Server.GameServer.Storage;
using Quillrush.Server.Tests.Support;

namespace Quillrush.Server.Tests.GameServer;

/// <summary>Storage object writes over loopback with the real game-server client: versions, whole batches and the size cap.</summary>
public sealed class StorageObjectProtocolTests(BackendFixture backend) : StorageObjectProtocolCases(backend), IClassFixture<BackendFixture>;

/// <summary>
/// Runs the inherited cases again with the Postgres fixture; a case added to the base is picked up
/// by both classes.
/// </summary>
public sealed class PostgresStorageObjectProtocolTests(PostgresBackendFixture backend) : StorageObjectProtocolCases(backend), IClassFixture<PostgresBackendFixture>;

public abstract class StorageObjectProtocolCases(BackendFixture backend)
{
    /// <summary>
    /// Zero retries, so a refusal surfaces from the first request and is not sent again.
    /// </summary>
    private static readonly RetryConfiguration NoRetry = new(1, 0);

    /// <summary>
    /// Public because a public theory method takes it as a parameter.
    /// </summary>
    public enum Stored
    {
        Nothing,
        Page5,
    }

    /// <summary>
    /// "*" asks that nothing be stored yet, so it passes on an empty key and gives 409 with gRPC
    /// code 6 (already exists) on a full one. A version that does not match gives 409 with code 10
    /// (aborted), also when nothing is stored. A null version overwrites without a check.
    /// </summary>
    [Theory]
    // what is stored first, the version the write gives ("current": the stored one's), the status and code, or 200 and the value kept
    [InlineData(Stored.Nothing, "*", 200, 0)]
    [InlineData(Stored.Page5, "*", 409, 6)]
    [InlineData(Stored.Page5, "current", 200, 0)]
    [InlineData(Stored.Page5, "0123456789abcdef0123456789abcdef", 409, 10)]
    [InlineData(Stored.Nothing, "0123456789abcdef0123456789abcdef", 409, 10)]
    [InlineData(Stored.Page5, null, 200, 0)]
    public async Task A_write_honours_the_version_it_gives(Stored stored, string? version, int status, int code)
    {
        await using var player = await OnlinePlayer.JoinAsync(backend);
        string? current = null;
        if (stored == Stored.Page5)
        {
            current = (await Write(player, Note("r1", """{"page":5}"""))).Acks.Single().Version;
        }

        // The task is not awaited here, so that either branch below can await it, for its result
        // or its exception. "current" is swapped for the real version, which is known only at run
        // time and cannot stand in an attribute.
        var write = Write(player, Note("r1", """{"page":6}""", version == "current" ? current : version));

        if (status == 200)
        {
            Assert.NotEqual(current, (await write).Acks.Single().Version);
            Assert.Equal("""{"page":6}""", await ValueOf(player, "r1"));
        }
        else
        {
            var refused = await Assert.ThrowsAsync<ApiResponseException>(() => write);
            Assert.Equal((status, code), (refused.StatusCode, refused.GrpcStatusCode));
            // A refused write must leave the earlier value, or still nothing, in place.
            Assert.Equal(stored == Stored.Page5 ? """{"page":5}""" : null, await ValueOf(player, "r1"));
        }
    }

    [Theory]
    [InlineData("stale version")]
    [InlineData("reward")]
    [InlineData("too large")]
    public async Task A_batch_with_one_refused_object_stores_none_of_them(string refusedBy)
    {
        await using var player = await OnlinePlayer.JoinAsync(backend);
        await Write(player, Note("kept", """{"page":1}"""));
        // Each arm is refused for a different reason: a version that does not match, a collection
        // players may not write to, or a value one byte over the cap.
        var refused = refusedBy switch
        {
            "stale version" => Note("kept", """{"page":2}""", "0123456789abcdef0123456789abcdef"),
            "reward" => new WriteStorageObject { Collection = StorageRewardGrants.Collection, Key = "gift", Value = """{"amount":9}""" },
            _ => Note("big", Padded(StorageObjects.MaxValueBytes + 1)),
        };

        // The good object goes first, so it would be left behind if the server stored objects one
        // by one until the refusal.
        await Assert.ThrowsAsync<ApiResponseException>(() => Write(player, Note("first", """{"page":3}"""), refused));

        Assert.Null(await ValueOf(player, "first"));
        Assert.Equal("""{"page":1}""", await ValueOf(player, "kept"));
    }

    /// <summary>
    /// The first two rows sit on the cap and one byte past it. The 15 MiB row checks that a far
    /// larger body still gets a proper 400 answer.
    /// </summary>
    [Theory]
    [InlineData(StorageObjects.MaxValueBytes, true)]
    [InlineData(StorageObjects.MaxValueBytes + 1, false)]
    [InlineData(15 * 1024 * 1024, false)]
    public async Task An_object_is_stored_only_up_to_the_size_cap(int bytes, bool stored)
    {
        await using var player = await OnlinePlayer.JoinAsync(backend);

        // The frame around the padding takes 10 bytes, 8 before and 2 after, which Padded
        // subtracts to hit the size exactly.
        var write = Write(player, Note("sized", Padded(bytes)));

        if (stored)
        {
            await write;
        }
        else
        {
            var refused = await Assert.ThrowsAsync<ApiResponseException>(() => write);
            Assert.Equal((400, 3), (refused.StatusCode, refused.GrpcStatusCode));
        }

        Assert.Equal(stored, await ValueOf(player, "sized") is not null);
    }

    [Fact]
    public async Task Objects_read_by_id_are_the_owners_and_others_public_ones_only()
    {
        await using var owner = await OnlinePlayer.JoinAsync(backend);
        await using var other = await OnlinePlayer.JoinAsync(backend);
        // Read permission 2 lets other players read the object; the 1 that Note sets keeps it to
        // its owner.
        var shown = new WriteStorageObject { Collection = "notes", Key = "public", Value = """{"page":2}""", PermissionRead = 2, PermissionWrite = 1 };
        await Write(owner, Note("private", """{"page":1}"""), shown);
        StorageObjectId Id(string key) => new() { Collection = "notes", Key = key, UserId = owner.Session.UserId };

        var own = await owner.Client.ReadStorageObjectsAsync(owner.Session, [Id("private"), Id("public"), Id("missing")]);
        var others = await other.Client.ReadStorageObjectsAsync(other.Session, [Id("private"), Id("public")]);

        // The missing id is simply left out of the answer and raises no error. Sorting keeps the
        // check independent of the order the server returns.
        Assert.Equal(["private", "public"], own.Objects.Select(o => o.Key).Order());
        Assert.Equal("""{"page":2}""", Assert.Single(others.Objects).Value);
    }

    private static WriteStorageObject Note(string key, string value, string? version = null) =>
        new() { Collection = "notes", Key = key, Value = value, Version = version, PermissionRead = 1, PermissionWrite = 1 };

    /// <summary>A JSON object of exactly this many bytes.</summary>
    private static string Padded(int bytes) => "{\"pad\":\"" + new string('x', bytes - 10) + "\"}";

    private static Task<IApiStorageObjectAcks> Write(OnlinePlayer player, params WriteStorageObject[] objects) =>
        player.Client.WriteStorageObjectsAsync(player.Session, objects, NoRetry);

    /// <summary>
    /// Gives null when the key is absent, which the callers use to show that nothing was stored,
    /// and throws if a key is listed twice.
    /// </summary>
    private static async Task<string?> ValueOf(OnlinePlayer player, string key) =>
        (await player.Client.ListUsersStorageObjectsAsync(player.Session, "notes", player.Session.UserId, 100)).Objects
            .SingleOrDefault(o => o.Key == key)?.Value;
}
