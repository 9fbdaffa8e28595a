/*
 * Starts the backend on data folders that hold a broken database or signing key, then checks both
 * the start and what became of the files. Embedded starts go through BackendHost.StartAsync with
 * recovery on and must set the broken file aside and keep working. The standalone server runs as a
 * child process and must exit with its own code, leaving the files as they were. Files are damaged
 * only before a host starts or after an earlier one is disposed, and Options ties a host to this
 * instance's folder and log list.
 */
using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Quillrush.Server.Auth;
using Quillrush.Server.Persistence;
using Quillrush.Server.Tests.Support;

namespace Quillrush.Server.Tests;

/// <summary>A database file that no longer reads never stops a start without a word, and is never lost.</summary>
public sealed class DamagedStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees files left by another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("quillrush-damaged-").FullName;
    /// <summary>
    /// The host's logger provider holds this same list and may add lines from other threads, so the
    /// tests lock it while they search.
    /// </summary>
    private readonly List<string> _log = [];

    private string DatabaseFile => Path.Combine(_folder, SqliteDatabase.FileName);

    /// <summary>
    /// The sizes differ on purpose: 8,800 bytes of text, two 4,096-byte blocks of zeros, 106 bytes
    /// that open with SQLite's real 16-byte magic, nothing at all, and 6 bytes that break off
    /// inside the magic.
    /// </summary>
    public static TheoryData<string, byte[]> Damage => new()
    {
        { "garbage", System.Text.Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("not a database at all ", 400))) },
        { "zeros", new byte[8192] },
        { "a torn header", System.Text.Encoding.ASCII.GetBytes("SQLite format 3\0").Concat(new byte[90]).ToArray() },
        { "an empty file beside the store's signing key", [] },
        { "a few bytes without the header", System.Text.Encoding.ASCII.GetBytes("SQLite") },
    };

    private string KeyFile => Path.Combine(_folder, SigningKey.FileName);

    [Theory]
    [MemberData(nameof(Damage))]
    public async Task TheEmbeddedBackendMovesADamagedFileAsideAndStartsEmpty(string why, byte[] damage)
    {
        // The empty case depends on this key: SQLite opens an empty file as a new database, so
        // only the key beside it shows that a store existed.
        SigningKey.LoadOrCreate(_folder);
        File.WriteAllBytes(DatabaseFile, damage);

        await using var host = await BackendHost.StartAsync(Options(recover: true));

        var recovery = host.StoreRecovery;
        Assert.True(recovery is not null, why);
        // The moved file must match byte for byte, so a player's data could still be dug out of
        // it.
        Assert.Equal(damage, File.ReadAllBytes(recovery.DamagedFile));
        lock (_log)
        {
            // One log line must carry both the new file name and the time in round-trip form; two
            // lines with one each would not pass.
            Assert.Contains(_log, line => line.Contains(Path.GetFileName(recovery.DamagedFile)) && line.Contains(recovery.MovedAt.ToString("O")));
        }

        // A sign-up and a write show that the replacement database really works, not just that the
        // host came up.
        var (user, token) = await SignUpAsync(host);
        using var http = new HttpClient();
        var put = await http.PutAsync(new Uri(host.DatabaseBase, $"DB_Users/{user}.json?auth={token}"), new StringContent("""{"name":"Wren"}"""));
        Assert.Equal(200, (int)put.StatusCode);
    }

    [Fact]
    public async Task AnAccountRestoredAfterRecoveryKeepsItsIdAndRefreshToken()
    {
        string user, refreshToken;
        // The block disposes the first host before the file is overwritten, so nothing is still
        // writing to it.
        await using (var healthy = await BackendHost.StartAsync(Options(recover: true)))
        {
            (user, refreshToken) = await SignUpAsync(healthy, wantRefresh: true);
        }

        File.WriteAllBytes(DatabaseFile, new byte[8192]);
        // SQLite can replay a leftover write-ahead log over the main file and bring pages back.
        // File.Delete does nothing when the log is already gone.
        File.Delete(DatabaseFile + "-wal");

        await using var host = await BackendHost.StartAsync(Options(recover: true));
        // The replacement database knows no accounts, so the id and refresh token are handed back
        // before the token is used.
        host.RestoreAccount(user, refreshToken);
        using var http = new HttpClient();
        var refresh = await http.PostAsJsonAsync(new Uri(host.TokenBase, $"./token?key={BackendFixture.ApiKey}"),
            new { grant_type = "refresh_token", refresh_token = refreshToken });

        Assert.NotNull(host.StoreRecovery);
        Assert.Equal(200, (int)refresh.StatusCode);
        Assert.Equal(user, (string)JsonNode.Parse(await refresh.Content.ReadAsStringAsync())!["user_id"]!);
    }

    /// <summary>
    /// Either sign counts alone: a kept key or StoreExpected makes an empty file a damaged store.
    /// With neither, it is taken as a first start and nothing is moved.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public async Task AnEmptyFileIsDamagedWhereAStoreExisted(bool keyKept, bool signInKept, bool damaged)
    {
        if (keyKept)
        {
            SigningKey.LoadOrCreate(_folder);
        }

        File.WriteAllBytes(DatabaseFile, []);

        await using var host = await BackendHost.StartAsync(Options(recover: true) with { StoreExpected = signInKept });

        Assert.Equal(damaged, host.StoreRecovery is not null);
        Assert.Equal(damaged, Directory.GetFiles(_folder, SqliteDatabase.FileName + ".damaged-*").Length == 1);
    }

    /// <summary>
    /// A key the server accepts, so that in the database cases the complaint falls on the database
    /// file.
    /// </summary>
    private const string SoundKey = "c2VjcmV0LWtleS1vZi1hdC1sZWFzdC0zMi1ieXRlcy1sb25n";

    /// <summary>The damaged file; the database's bytes (none: no database yet); the key file's text.</summary>
    public static TheoryData<string, byte[]?, string> StandaloneDamage => new()
    {
        { SqliteDatabase.FileName, new byte[8192], SoundKey },
        { SqliteDatabase.FileName, [], SoundKey },
        { SigningKey.FileName, null, "not base64 at all!" },
        { SigningKey.FileName, null, "c2hvcnQ=" },
    };

    /// <summary>
    /// The key cases write no database, so the key is the only thing to complain about. One key is
    /// not base64; the other is well-formed base64 and is refused all the same.
    /// </summary>
    [Theory]
    [MemberData(nameof(StandaloneDamage))]
    public async Task TheStandaloneServerSaysWhatIsWrongInOneLineAndLeavesTheFiles(string damagedFile, byte[]? database, string keyText)
    {
        if (database is not null)
        {
            File.WriteAllBytes(DatabaseFile, database);
        }

        File.WriteAllText(KeyFile, keyText);
        var server = Path.Combine(AppContext.BaseDirectory, "Quillrush.Server.dll");
        // Port 0 lets the system pick a free port, so parallel runs do not collide.
        using var process = Process.Start(new ProcessStartInfo("dotnet", [server, "--port", "0", "--data-dir", _folder])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        // A server that started in spite of the damage would keep its error stream open; the limit
        // turns that hang into a failure after 30 seconds.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        var error = await process.StandardError.ReadToEndAsync(timeout.Token);
        await process.WaitForExitAsync(timeout.Token);

        Assert.Equal(ServerProgram.DamagedStoreExit, process.ExitCode);
        // Empty pieces are dropped, so the closing newline does not count as a second line, while
        // a stack trace would fail here.
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(Path.Combine(_folder, damagedFile) + " is damaged", line);
        Assert.Equal(keyText, File.ReadAllText(KeyFile));
        if (database is not null)
        {
            Assert.Equal(database, File.ReadAllBytes(DatabaseFile));
        }

        // Setting files aside belongs to the embedded start only; here neither a moved copy nor a
        // half-written temporary file may appear.
        Assert.DoesNotContain(Directory.GetFiles(_folder), file => file.EndsWith(".tmp", StringComparison.Ordinal) || file.Contains(".damaged-"));
    }

    [Fact]
    public async Task TheEmbeddedBackendReplacesADamagedKeyAndThePlayerSignsInAsBefore()
    {
        string user, refreshToken, idToken;
        await using (var healthy = await BackendHost.StartAsync(Options(recover: true)))
        {
            (user, refreshToken) = await SignUpAsync(healthy, wantRefresh: true);
            // This id token is signed with the first key, which the next start can no longer read.
            idToken = await RefreshAsync(healthy, refreshToken, user);
        }

        File.WriteAllText(KeyFile, "damaged");

        await using var host = await BackendHost.StartAsync(Options(recover: true));
        using var http = new HttpClient();
        var withOldToken = await http.GetAsync(new Uri(host.DatabaseBase, $"DB_Users/{user}.json?auth={idToken}"));
        var freshToken = await RefreshAsync(host, refreshToken, user);
        var withFreshToken = await http.GetAsync(new Uri(host.DatabaseBase, $"DB_Users/{user}.json?auth={freshToken}"));

        // The old id token fails because its key is gone, yet the refresh token still works, since
        // the database was left whole. The player gets a new id token without signing up again.
        Assert.Equal((401, 200), ((int)withOldToken.StatusCode, (int)withFreshToken.StatusCode));
        var damagedKey = Assert.Single(Directory.GetFiles(_folder, SigningKey.FileName + ".damaged-*"));
        Assert.Equal("damaged", File.ReadAllText(damagedKey));
        Assert.Equal(damagedKey, host.ReplacedSigningKey);
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
        lock (_log)
        {
            Assert.Contains(_log, line => line.Contains("signing key was damaged"));
        }
    }

    /// <summary>
    /// Trades a refresh token for a new id token, and checks on the way that the account id is
    /// still the same.
    /// </summary>
    private static async Task<string> RefreshAsync(BackendHost host, string refreshToken, string user)
    {
        using var http = new HttpClient();
        var refresh = await http.PostAsJsonAsync(new Uri(host.TokenBase, $"./token?key={BackendFixture.ApiKey}"),
            new { grant_type = "refresh_token", refresh_token = refreshToken });
        var body = JsonNode.Parse(await refresh.Content.ReadAsStringAsync())!;
        Assert.Equal(user, (string)body["user_id"]!);
        return (string)body["id_token"]!;
    }

    /// <summary>
    /// Runs after the test method has disposed its host, so the database files are closed by then.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private BackendOptions Options(bool recover) => new()
    {
        DataDirectory = _folder,
        ApiKey = BackendFixture.ApiKey,
        BoardIds = new HashSet<string>(),
        RecoverDamagedStore = recover,
        ConfigureLogging = logging => logging.AddProvider(new ListLoggerProvider(_log)),
    };

    /// <summary>
    /// Token is the id token by default and the refresh token when wantRefresh is true.
    /// </summary>
    private static async Task<(string User, string Token)> SignUpAsync(BackendHost host, bool wantRefresh = false)
    {
        using var http = new HttpClient();
        // The leading "./" is needed: without it "accounts:" would be read as a URI scheme and the
        // base address ignored.
        var response = await http.PostAsJsonAsync(new Uri(host.SignInBase, $"./accounts:signUp?key={BackendFixture.ApiKey}"),
            new { returnSecureToken = true });
        var body = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        return ((string)body["localId"]!, (string)body[wantRefresh ? "refreshToken" : "idToken"]!);
    }
}
