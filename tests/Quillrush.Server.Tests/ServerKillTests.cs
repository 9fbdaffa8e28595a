/*
 * Checks that acknowledged writes are still there after the server process is killed and started
 * again on the same folder. Sixteen players each write a rising number to their own record, and
 * the test remembers the last number acknowledged for each. The kill comes while the writers are
 * still running, and only then are they told to stop. A second server on the same data must return
 * at least the remembered number for each player.
 */
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Quillrush.Server.Tests.Client;
using Quillrush.Server.Tests.Support;

namespace Quillrush.Server.Tests;

/// <summary>The standalone server killed outright while players write: no write it acknowledged is lost.</summary>
public sealed class ServerKillTests : IDisposable
{
    private const int Players = 16;
    /// <summary>
    /// xUnit builds a new instance for each case, so each kill has its own data folder.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("quillrush-server-kill-").FullName;
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(10) };

    [Theory]
    [InlineData(300)]
    [InlineData(1200)]
    public async Task AcknowledgedWritesSurviveAKillDuringConcurrentWrites(int writingMilliseconds)
    {
        var server = await StandaloneServer.StartAsync(_folder);
        var address = server.Address;
        var players = await Task.WhenAll(Enumerable.Range(0, Players).Select(_ => SignUpAsync(address)));
        // Writer i touches only slot i, so no lock is needed. As each writer counts up from 1, its
        // slot is also its number of acknowledged writes.
        var acknowledged = new long[Players];
        using var stop = new CancellationTokenSource();
        var writers = players.Select((player, i) => Task.Run(async () =>
        {
            for (long value = 1; !stop.IsCancellationRequested; value++)
            {
                try
                {
                    using var response = await _http.PutAsync(Record(address, player), new StringContent($"{value}"), stop.Token);
                    // A refused write ends this writer, and its slot keeps the last number that
                    // was acknowledged.
                    if (!response.IsSuccessStatusCode)
                    {
                        return;
                    }

                    acknowledged[i] = value;
                }
                catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
                {
                    return;
                }
            }
        })).ToArray();

        // Killed once writes go through (a busy machine is slow to start them), after the case's time of writing.
        Assert.True(await Eventually.HoldsAsync(() => Task.FromResult(acknowledged.Sum() > Players)), "writes were acknowledged before the kill");
        await Task.Delay(writingMilliseconds);
        await server.KillAsync();
        // Stopping comes after the kill on purpose: stopped earlier, the writers would leave no
        // write in flight for the kill to interrupt.
        await stop.CancelAsync();
        await Task.WhenAll(writers);
        server.Dispose();

        using (var again = await StandaloneServer.StartAsync(_folder))
        {
            for (var i = 0; i < Players; i++)
            {
                var stored = JsonNode.Parse(await _http.GetStringAsync(Record(again.Address, players[i])));
                // A write can be stored without its answer getting back, so more than the
                // acknowledged number is fine. With 41 acknowledged and 42 in flight, 41 and 42
                // both pass and 40 fails. A missing record reads as null, which makes the
                // comparison false.
                Assert.True((long?)stored >= acknowledged[i], $"player {i}: acknowledged {acknowledged[i]}, stored {stored}");
            }
            Assert.True(acknowledged.Sum() > Players, "writes were acknowledged before the kill");
        }
    }

    /// <summary>
    /// Runs after the servers are gone, so the data folder is no longer in use when it is deleted.
    /// </summary>
    public void Dispose()
    {
        _http.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private static Uri Record(Uri address, (string User, string Token) player) =>
        new(address, $"db/DB_Users/{player.User}/seq.json?auth={player.Token}");

    private async Task<(string User, string Token)> SignUpAsync(Uri address)
    {
        var response = await _http.PostAsJsonAsync(new Uri(address, $"identitytoolkit/v1/accounts:signUp?key={BackendOptions.DefaultApiKey}"),
            new { returnSecureToken = true });
        var body = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        return ((string)body["localId"]!, (string)body["idToken"]!);
    }
}
