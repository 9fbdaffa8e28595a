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
        await stream.NextAsync();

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
            damage.CommandText = "UPDATE nodes SET value = '{broken' WHERE path = $path";
            damage.Parameters.AddWithValue("$path", record + "/coins");
            await damage.ExecuteNonQueryAsync();
        }

        var (status, read) = await backend.SendAsync(HttpMethod.Get, backend.Db(record, user.IdToken));

        Assert.Equal(200, status);
        Assert.Equal("""{"name":"Ann"}""", read!.ToJsonString());
        lock (backend.LogLines)
            Assert.Contains(backend.LogLines, line => line.Contains("damaged") && line.Contains(record + "/coins"));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void TheSigningKeyAndTheDataFolderAreOwnerOnly()
    {
        var keyFile = Path.Combine(backend.DataDirectory, Auth.SigningKey.FileName);

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute,
            File.GetUnixFileMode(backend.DataDirectory));
    }

    [Fact]
    public async Task TheDatabaseFileNeverHoldsARefreshTokenInTheClear()
    {
        var user = await backend.SignUpAsync();
        await backend.RestartAsync();

        var bytes = string.Concat(Directory.GetFiles(backend.DataDirectory, SqliteDatabase.FileName + "*")
            .Select(file => System.Text.Encoding.Latin1.GetString(File.ReadAllBytes(file))));

        Assert.DoesNotContain(user.RefreshToken, bytes);
        Assert.Contains(user.UserId, bytes);
    }
}
