/*
 * Checks how the client keeps an anonymous identity: across runs, through token renewal and after
 * a refusal. Each test starts its own backend, because one of them needs a clock it can move. A
 * second run of the game is imitated by disposing the first client and opening another on the same
 * folder.
 */
using Microsoft.Extensions.Time.Testing;
using Quillrush.Services.Firebase;

namespace Quillrush.Server.Tests.Client;

public sealed class ClientSignInTests
{
    [Fact]
    public async Task Anonymous_sign_in_is_kept_across_runs_encrypted_on_disk()
    {
        await using var backend = await LiveBackend.StartAsync();
        var firstRun = await backend.SignedInClientAsync("player");
        var userId = firstRun.Auth.CurrentUser!.UserId;
        await firstRun.Database.GetReference("DB_Users/" + userId).SetRawJsonValueAsync("""{"name":"Ada"}""");
        firstRun.Dispose();

        var nextRun = backend.Client("player");
        // No sign-in is made in this run, so the user can only come from the session saved on
        // disk.
        var restored = nextRun.Auth.CurrentUser;
        var record = await nextRun.Database.GetReference("DB_Users/" + userId).GetValueAsync();

        Assert.Equal(userId, restored?.UserId);
        Assert.Equal("""{"name":"Ada"}""", record);
        var onDisk = Directory.GetFiles(backend.ClientFolder("player"), "*", SearchOption.AllDirectories)
            .Where(file => file.Contains("session", StringComparison.Ordinal))
            .Select(File.ReadAllText);
        Assert.All(onDisk, text => Assert.DoesNotContain(userId, text));
    }

    [Fact]
    public async Task The_id_token_is_renewed_before_it_expires_and_the_new_one_is_accepted()
    {
        // Client and backend share this clock, so both see the token age at the same pace.
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        await using var backend = await LiveBackend.StartAsync(clock);
        var client = await backend.SignedInClientAsync("player");
        var userId = client.Auth.CurrentUser!.UserId;
        var first = await client.Auth.GetIdTokenAsync();

        // The token lives 60 minutes. At 30 it is still reused; at 57, with 3 left, a new one must
        // be given. At 67 the first would have expired, so a write that is sent, not queued or
        // refused, shows that the new token is in use.
        clock.Advance(TimeSpan.FromMinutes(30));
        var halfway = await client.Auth.GetIdTokenAsync();
        clock.Advance(TimeSpan.FromMinutes(27));
        var nearExpiry = await client.Auth.GetIdTokenAsync();
        clock.Advance(TimeSpan.FromMinutes(10));
        var write = await client.Database.GetReference("DB_FTUE/" + userId).SetRawJsonValueAsync("""{"events":[1]}""");

        Assert.Equal(first, halfway);
        Assert.NotEqual(first, nearExpiry);
        Assert.Equal(WriteOutcome.Sent, write);
    }

    [Fact]
    public async Task A_refusal_caused_by_a_wrong_setting_keeps_the_player_s_identity()
    {
        await using var backend = await LiveBackend.StartAsync();
        var firstRun = await backend.SignedInClientAsync("player");
        var userId = firstRun.Auth.CurrentUser!.UserId;
        firstRun.Dispose();

        // This client opens the same folder with a bad key, so its token request is refused. It
        // must not take that as the end of the session and erase it.
        using (var misconfigured = new FirebaseApp(backend.Settings with { ApiKey = "wrong-key" }, backend.ClientFolder("player")))
        {
            await Assert.ThrowsAsync<FirebaseRequestException>(() => misconfigured.Auth.GetIdTokenAsync());
        }

        var fixedRun = backend.Client("player");
        Assert.Equal(userId, fixedRun.Auth.CurrentUser?.UserId);
        // The id alone could come from disk; obtaining a token shows that the saved session still
        // works with the backend.
        Assert.NotNull(await fixedRun.Auth.GetIdTokenAsync());
    }
}
