/*
 * Sends malformed and oversized requests to a running backend and checks that each is refused with
 * the expected 4xx status and without a stack trace in the log. The theories draw their cases from
 * tables or inline data; tokens with a bad payload come from Signed, which uses the backend's own
 * key so that the signature holds. The backend and its LogLines are shared by the tests of the
 * class through the fixture, so log checks take the lock and pick out their own lines by path or
 * user id.
 */
using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using Quillrush.Server.Auth;
using Quillrush.Server.Tests.Support;

namespace Quillrush.Server.Tests;

/// <summary>Whatever a client sends, a bad request is its own 4xx, logged in one line, never a server fault.</summary>
public sealed class BadInputTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    private const string Header = """{"alg":"HS256","typ":"JWT"}""";

    /// <summary>
    /// The cases are functions because the user and the key exist only once the test runs. The
    /// first two spoil a genuine token; the others are correctly signed, so the refusal has to come
    /// from reading the payload. An exp of 1000000000000000000 still fits a long but lies beyond
    /// the last second DateTimeOffset can hold, 253402300799. The exp of 4000000000 is far ahead,
    /// which leaves the numeric sub as the one fault of that case.
    /// </summary>
    public static TheoryData<string, Func<TestUser, byte[], string>> MalformedAuth => new()
    {
        { "a signature character outside base64url", (user, _) => user.IdToken[..^1] + "*" },
        { "two auth parameters", (user, _) => user.IdToken + "&auth=" + user.IdToken },
        { "an expiry past the calendar", (user, key) => Signed(key, $$"""{"sub":"{{user.UserId}}","exp":1000000000000000000}""") },
        { "an expiry written as a fraction", (user, key) => Signed(key, $$"""{"sub":"{{user.UserId}}","exp":1e18}""") },
        { "a subject that is not text", (_, key) => Signed(key, """{"sub":7,"exp":4000000000}""") },
        { "a payload that is not JSON", (_, key) => Signed(key, "{{{") },
    };

    [Theory]
    [MemberData(nameof(MalformedAuth))]
    public async Task MalformedTokensAreRefusedAs401(string why, Func<TestUser, byte[], string> forge)
    {
        var user = await backend.SignUpAsync();
        // Reads the key from the data directory the backend runs on. A token signed with another
        // key would be refused for its signature, and its payload would not be put to the test.
        var key = SigningKey.LoadOrCreate(backend.DataDirectory);

        var (status, body) = await backend.SendAsync(HttpMethod.Get, backend.Db($"DB_Users/{user.UserId}", forge(user, key)));

        Assert.True(status == 401, $"{why}: {status}");
        Assert.NotNull(body!["error"]);
        AssertNoStackTraceLogged();
    }

    [Theory]
    [InlineData("identitytoolkit/v1/accounts:signUp?key=" + BackendFixture.ApiKey, """{"returnSecureToken":true,"returnSecureToken":true}""", 400)]
    [InlineData("securetoken/v1/token?key=" + BackendFixture.ApiKey, """{"grant_type":"refresh_token","refresh_token":"\ud800"}""", 400)]
    public async Task MalformedSignInBodiesAreRefusedAs400(string relative, string json, int expected)
    {
        var (status, _) = await backend.SendAsync(HttpMethod.Post, backend.Url(relative), json);

        Assert.Equal(expected, status);
        AssertNoStackTraceLogged();
    }

    /// <summary>Shapes the fuzz targets found answering 500 with a stack trace: a lone surrogate or a key given twice.</summary>
    public static TheoryData<string, string, string, string?> UnusableClientText => new()
    {
        { "a lone surrogate in orderBy", "GET", "db/DB_FTUE/{uid}.json?orderBy=%22%5Cud800%22", null },
        { "a lone surrogate in startAt", "GET", "db/DB_FTUE/{uid}.json?orderBy=%22%24value%22&startAt=%22%5Cud800%22", null },
        { "a lone surrogate in equalTo by key", "GET", "db/DB_FTUE/{uid}.json?orderBy=%22%24key%22&equalTo=%22a%5Cudc00%22", null },
        { "a lone surrogate in a custom id", "POST", "v2/account/authenticate/custom?create=true", """{"id":"abcdef\ud800"}""" },
        { "a lone surrogate in a storage key", "PUT", "v2/storage", """{"objects":[{"collection":"saves","key":"\ud800","value":"{}"}]}""" },
        { "a storage field given twice", "PUT", "v2/storage", """{"objects":[{"collection":"saves","key":"a","key":"b","value":"{}"}]}""" },
    };

    [Theory]
    [MemberData(nameof(UnusableClientText))]
    public async Task UnusableTextInQueriesIdsAndKeysIsRefusedAs400WithoutAStackTrace(string why, string method, string relative, string? body)
    {
        var user = await backend.SignUpAsync();
        var session = await backend.GameServerSessionAsync(user);
        // Children to compare the bounds with: an empty node never looks at them.
        await backend.SendAsync(HttpMethod.Put, backend.Db($"DB_FTUE/{user.UserId}", user.IdToken), """{"a":"x","b":"y"}""");
        // Database paths carry the ID token in the query. It is joined with "&" because each db/
        // case already has a "?".
        var url = backend.Url(relative.Replace("{uid}", user.UserId, StringComparison.Ordinal)
            + (relative.StartsWith("db/", StringComparison.Ordinal) ? "&auth=" + user.IdToken : ""));

        // The custom sign-in path gets the game server key, the rest the session as bearer. The
        // credentials must be good, or the answer would be about them and not about the text.
        var (status, _) = await backend.SendAsync(new HttpMethod(method), url, body, request =>
            request.Headers.TryAddWithoutValidation("Authorization", relative.Contains("authenticate") ? BackendFixture.GameServerKeyHeader : "Bearer " + session));

        Assert.True(status == 400, $"{why}: {status}");
        // The query is cut off, so the log is searched for the path alone, such as /v2/storage.
        var path = "/" + relative.Replace("{uid}", user.UserId, StringComparison.Ordinal).Split('?')[0];
        lock (backend.LogLines)
        {
            Assert.Contains(backend.LogLines, line => line.Contains("Refused a bad request", StringComparison.Ordinal) && line.Contains(path, StringComparison.Ordinal));
        }

        AssertNoStackTraceLogged();
    }

    /// <summary>
    /// The body is 17 MiB, 17825792 bytes, and goes over a bare socket so that the test decides
    /// what happens when the server stops reading.
    /// </summary>
    [Fact]
    public async Task AnOversizedBodyIsRefusedWith413AndOneLogLine()
    {
        var user = await backend.SignUpAsync();
        var url = backend.Db($"DB_Users/{user.UserId}", user.IdToken);

        var status = await PutRawAsync(url, 17 * 1024 * 1024);

        Assert.Equal(413, status);
        lock (backend.LogLines)
        {
            // Filtering by user id leaves out refusals logged for other tests; Single then fails
            // on a second line as well as on none.
            var refusal = Assert.Single(backend.LogLines, line => line.Contains("Refused a bad request") && line.Contains(user.UserId) && line.Contains("413"));
            // The token is part of the request's query, so a log line quoting the whole URL would
            // fail here.
            Assert.DoesNotContain(user.IdToken, refusal);
        }
        AssertNoStackTraceLogged();
    }

    /// <summary>
    /// Sends a body of the given size over a bare socket, going on after the server stops reading, as a
    /// careless client would; the status line of the answer.
    /// </summary>
    private static async Task<int> PutRawAsync(Uri url, int bytes)
    {
        using var client = new System.Net.Sockets.TcpClient();
        await client.ConnectAsync(url.Host, url.Port);
        var stream = client.GetStream();
        // Content-Length announces the full size before any of the body is sent, so the server can
        // refuse on the headers alone. The empty line ends the headers.
        var head = $"PUT {url.PathAndQuery} HTTP/1.1\r\nHost: {url.Authority}\r\nContent-Length: {bytes}\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        // The body goes out in whole chunks of 65536 bytes: 17 MiB makes exactly 272. A size that
        // is not a multiple of the chunk would send more than Content-Length announced.
        var chunk = new byte[64 * 1024];
        Array.Fill(chunk, (byte)'1');
        try
        {
            for (var sent = 0; sent < bytes; sent += chunk.Length)
            {
                await stream.WriteAsync(chunk);
            }
        }
        catch (IOException)
        {
            // The server answered and closed while the body was still on its way.
        }
        using var reader = new StreamReader(stream);
        var statusLine = await reader.ReadLineAsync() ?? "";
        // "HTTP/1.1 413 ..." split at spaces has the code at index 1. With no answer the line is
        // empty, there is no index 1, and the test fails with an exception.
        return int.Parse(statusLine.Split(' ')[1]);
    }

    /// <summary>
    /// .NET starts each frame of a printed stack trace with "   at ". The check covers every line
    /// held in the log, including those of tests that ran earlier on the same fixture.
    /// </summary>
    private void AssertNoStackTraceLogged()
    {
        lock (backend.LogLines)
        {
            Assert.DoesNotContain(backend.LogLines, line => line.Contains("   at ", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Builds a compact JWT: header, payload and signature, each base64url, joined by dots. The
    /// HMAC is taken over the encoded first two parts, not over the JSON. The payload is not
    /// checked, so "{{{" is signed like any other text.
    /// </summary>
    private static string Signed(byte[] key, string payload)
    {
        var input = Base64Url.EncodeToString(Encoding.UTF8.GetBytes(Header)) + "." + Base64Url.EncodeToString(Encoding.UTF8.GetBytes(payload));
        return input + "." + Base64Url.EncodeToString(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(input)));
    }
}
