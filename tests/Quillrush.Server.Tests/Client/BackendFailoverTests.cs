/*
 * Starts two standalone servers with separate data folders and sends requests through an
 * HttpClient built on NodeFailover, killing the first server midway. The sign-up requests keep
 * naming the first node's address, so a success after the kill means the handler sent them
 * elsewhere.
 */
using System.Text.Json.Nodes;
using Quillrush.Server.Tests.Support;
using Quillrush.Services.Firebase;

namespace Quillrush.Server.Tests.Client;

/// <summary>The records client given several backend nodes: a node that cannot be reached is passed over for the next.</summary>
public sealed class BackendFailoverTests : IDisposable
{
    /// <summary>
    /// The system adds a unique suffix to the prefix, so runs side by side do not share data.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("quillrush-backend-failover-").FullName;

    [Fact]
    public async Task Requests_go_to_the_next_node_once_the_one_in_use_cannot_be_reached_and_stay_there()
    {
        using var first = await StandaloneServer.StartAsync(Path.Combine(_folder, "first"));
        using var second = await StandaloneServer.StartAsync(Path.Combine(_folder, "second"));
        var failover = new NodeFailover([first.Address, second.Address], new SocketsHttpHandler());
        using var http = new HttpClient(failover);
        var signUp = new Uri(first.Address, $"identitytoolkit/v1/accounts:signUp?key={BackendOptions.DefaultApiKey}");

        Assert.Equal(200, (int)(await PostAsync(http, signUp)).Status);
        // A node that answers, even with a refusal, is kept.
        Assert.Equal(400, (int)(await PostAsync(http, new Uri(first.Address, "identitytoolkit/v1/accounts:signUp?key=wrong"))).Status);
        Assert.Equal(first.Address, failover.Current);

        await first.KillAsync();
        // This is the same address as before the kill; only the handler can bring it to the second
        // node.
        var (status, body) = await PostAsync(http, signUp);

        Assert.Equal(200, (int)status);
        Assert.Equal(second.Address, failover.Current);
        // The account is the second node's: its token reads there.
        var user = (string)body["localId"]!;
        // A plain client goes round the failover, so the answer surely comes from the second node
        // itself.
        using var read = await new HttpClient().GetAsync(new Uri(second.Address, $"db/DB_Users/{user}.json?auth={(string)body["idToken"]!}"));
        Assert.Equal(200, (int)read.StatusCode);
    }

    /// <summary>
    /// Runs after the test method has returned and its using declarations have disposed both
    /// servers, whose folders lie inside this one.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static async Task<(System.Net.HttpStatusCode Status, JsonNode Body)> PostAsync(HttpClient http, Uri address)
    {
        using var response = await http.PostAsync(address, new StringContent("{\"returnSecureToken\":true}"));
        return (response.StatusCode, JsonNode.Parse(await response.Content.ReadAsStringAsync())!);
    }
}
