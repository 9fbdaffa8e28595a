/*
 * Checks what the backend keeps in its data folder and in what state: data and accounts after a
 * restart, a damaged row, file modes, and the absence of refresh tokens in clear text. The tests
 * share one backend from the class fixture, so those that store data sign up a user of their own
 * and stay below that user's node. Two tests step outside the fixture's normal use: one edits the
 * SQLite file directly, and one starts hosts of its own on a separate folder.
 */
using System.Net.Http.Json;
using Microsoft.Data.Sqlite;
using Quillrush.Server.Persistence;
using Quillrush.Server.Tests.Support;

namespace Quillrush.Server.Tests;

public sealed class PersistenceTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    [Fact]
    public async Task DataTokensAndAccountsSurviveARestart()
    {
        var user = await backend.SignUpAsync();
        var record = backend.Db($"DB_Users/{user.UserId}", user.IdToken);
        await backend.SendAsync(HttpMethod.Put, record, """{"name":"Ann","stars":[3,1]}""");

        await backend.RestartAsync();

        // The URL is built afresh so that it follows the backend as it stands after the restart.
        // The ID token is the one issued before it, so this read also fails if the signing key did
        // not survive.
        var (status, read) = await backend.SendAsync(HttpMethod.Get, backend.Db($"DB_Users/{user.UserId}", user.IdToken));
        var refresh = await backend.Http.PostAsJsonAsync(backend.Url($"securetoken/v1/token?key={BackendFixture.ApiKey}"),
            new { grant_type = "refresh_token", refresh_token = user.RefreshToken });
        Assert.Equal(200, status);
        Assert.Equal("""{"name":"Ann","stars":[3,1]}""", read!.ToJsonString());
        Assert.Equal(200, (int)refresh.StatusCode);
    }

    [Fact]
    public async Task StoppingTheBackendEndsOpenStreams()
    {
        var user = await backend.SignUpAsync();
        await using var stream = await EventStreamClient.OpenAsync(backend.Http, backend.Db($"DB_Users/{user.UserId}", user.IdToken));
        // Taking the first event proves that the stream is established before the backend is
        // stopped.
        await stream.NextAsync();

        // The restart is not awaited yet, so the end of the stream is read while the stop is under
        // way. NextAsync returns null at that end.
        var restart = backend.RestartAsync();
        var afterStop = await stream.NextAsync();
        await restart;

        Assert.Null(afterStop);
    }

    [Fact]
    public async Task ADamagedStoredValueIsSkippedAndTheRestStillReads()
    {
        var user = await backend.SignUpAsync();
        var record = $"DB_Users/{user.UserId}";
        await backend.SendAsync(HttpMethod.Put, backend.Db(record, user.IdToken), """{"name":"Ann","coins":5}""");
        await using (var connection = new SqliteConnection($"Data Source={Path.Combine(backend.DataDirectory, SqliteDatabase.FileName)}"))
        {
            await connection.OpenAsync();
            var damage = connection.CreateCommand();
            // Each leaf has a row of its own, keyed by its path, so the broken JSON hits coins and
            // leaves name intact. No restart follows, so the test depends on the read reaching the
            // stored row.
            damage.CommandText = "UPDATE nodes SET value = '{broken' WHERE path = $path";
            damage.Parameters.AddWithValue("$path", record + "/coins");
            await damage.ExecuteNonQueryAsync();
        }

        var (status, read) = await backend.SendAsync(HttpMethod.Get, backend.Db(record, user.IdToken));

        Assert.Equal(200, status);
        Assert.Equal("""{"name":"Ann"}""", read!.ToJsonString());
        // The backend can log from other threads, so the list is searched under its lock.
        lock (backend.LogLines)
        {
            Assert.Contains(backend.LogLines, line => line.Contains("damaged") && line.Contains(record + "/coins"));
        }
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void TheSigningKeyAndTheDataFolderAreOwnerOnly()
    {
        var keyFile = Path.Combine(backend.DataDirectory, Auth.SigningKey.FileName);

        // The modes are compared for equality: 0600 for the key and 0700 for the folder, so a
        // single extra group or other bit fails the test.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute,
            File.GetUnixFileMode(backend.DataDirectory));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task AFolderAndDatabaseLeftOpenByAnOlderRunAreMadeOwnerOnly()
    {
        var folder = Directory.CreateTempSubdirectory("quillrush-modes-").FullName;
        // This is mode 0644; with the execute bits added on the next line the folder becomes 0755.
        var open = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        File.SetUnixFileMode(folder, open | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute);
        // The host is disposed at once, as it is needed only to create the database file, whose
        // mode can be loosened only once it exists.
        await using (var first = await BackendHost.StartAsync(new BackendOptions { DataDirectory = folder, BoardIds = new HashSet<string>() }))
        {
        }
        File.SetUnixFileMode(Path.Combine(folder, SqliteDatabase.FileName), open);
        try
        {
            await using var host = await BackendHost.StartAsync(new BackendOptions { DataDirectory = folder, BoardIds = new HashSet<string>() });
            // The sign-up makes the host write, which gives SQLite a reason to have a -wal file
            // beside the database.
            var response = await backend.Http.PostAsJsonAsync(new Uri(host.SignInBase, $"./accounts:signUp?key={BackendOptions.DefaultApiKey}"),
                new { returnSecureToken = true });
            Assert.Equal(200, (int)response.StatusCode);

            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
            // The files are listed while the host still runs, because SQLite normally removes the
            // -wal file when the last connection closes. The check for that file keeps the mode
            // check from passing on the main file alone.
            var files = Directory.GetFiles(folder, SqliteDatabase.FileName + "*");
            Assert.Contains(files, file => file.EndsWith("-wal", StringComparison.Ordinal));
            Assert.All(files, file => Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task TheDatabaseFileNeverHoldsARefreshTokenInTheClear()
    {
        var user = await backend.SignUpAsync();
        await backend.RestartAsync();

        // Latin1 turns every byte into exactly one character, so ASCII text can be searched for in
        // binary files without decoding losses.
        var bytes = string.Concat(Directory.GetFiles(backend.DataDirectory, SqliteDatabase.FileName + "*")
            .Select(file => System.Text.Encoding.Latin1.GetString(File.ReadAllBytes(file))));

        Assert.DoesNotContain(user.RefreshToken, bytes);
        // Finding the user id shows that the sign-up did reach these files and that the search
        // works, which gives the missing token its meaning.
        Assert.Contains(user.UserId, bytes);
    }
}
