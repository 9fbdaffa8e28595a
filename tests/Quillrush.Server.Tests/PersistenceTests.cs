using System.Net.Http.Json;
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
