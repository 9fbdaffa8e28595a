using System.Text;
using Quillrush.Server.Tests.Support;

namespace Quillrush.Server.Tests.Fuzz;

/// <summary>One hostile request: method, raw path and query (already escaped), optional body and headers.</summary>
internal sealed record HttpFuzzRequest(string Method, string PathAndQuery, string? Body, IReadOnlyList<(string Name, string Value)> Headers)
{
    /// <summary>Stands for the signed-in player's own id in generated paths and bodies, so they reach its own records.</summary>
    public const string OwnId = "{uid}";

    public override string ToString() =>
        $"{Method} {PathAndQuery} {string.Join(' ', Headers.Select(h => h.Name + ": " + h.Value))} body: {Body}";

    /// <summary>
    /// Sends it; a refusal must be the client's own 4xx. A 5xx, or a stack trace in the log while it was served,
    /// is a fault of the server.
    /// </summary>
    public async Task AssertRefusedOrServedAsync(BackendFixture backend)
    {
        int linesBefore;
        lock (backend.LogLines)
        {
            linesBefore = backend.LogLines.Count;
        }

        using var request = new HttpRequestMessage(new HttpMethod(Method), new Uri(backend.Host.BaseAddress, PathAndQuery));
        if (Body is not null)
        {
            request.Content = new StringContent(Body);
        }

        foreach (var (name, value) in Headers)
        {
            request.Headers.TryAddWithoutValidation(name, value);
        }

        using var response = await backend.Http.SendAsync(request);
        var reply = await response.Content.ReadAsStringAsync();
        string[] logged;
        lock (backend.LogLines)
        {
            logged = [.. backend.LogLines.Skip(linesBefore)];
        }

        var status = (int)response.StatusCode;
        if (status >= 500 || logged.Any(line => line.Contains("   at ", StringComparison.Ordinal)))
        {
            throw new InvalidOperationException($"{status} {reply}\nlogged:\n{string.Join('\n', logged)}");
        }
    }

    /// <summary>
    /// Percent-escapes every byte outside the unreserved set; a lone surrogate goes out as the three bytes UTF-8
    /// would give its code point, as a careless encoder sends it.
    /// </summary>
    public static string Escape(string text)
    {
        var builder = new StringBuilder();
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '~')
            {
                builder.Append(c);
                continue;
            }

            var codePoint = char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(text[i], text[++i]) : c;
            foreach (var b in Utf8Bytes(codePoint))
            {
                builder.Append('%').Append(b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        return builder.ToString();
    }

    /// <summary>The text as a header can carry it: printable ASCII as it is, anything else escaped.</summary>
    public static string HeaderValue(string text) => text.All(c => c is >= ' ' and < '\u007f') ? text : Escape(text);

    private static IEnumerable<byte> Utf8Bytes(int codePoint) => codePoint switch
    {
        < 0x80 => [(byte)codePoint],
        < 0x800 => [(byte)(0xC0 | (codePoint >> 6)), (byte)(0x80 | (codePoint & 0x3F))],
        < 0x10000 => [(byte)(0xE0 | (codePoint >> 12)), (byte)(0x80 | ((codePoint >> 6) & 0x3F)), (byte)(0x80 | (codePoint & 0x3F))],
        _ => [(byte)(0xF0 | (codePoint >> 18)), (byte)(0x80 | ((codePoint >> 12) & 0x3F)), (byte)(0x80 | ((codePoint >> 6) & 0x3F)),
            (byte)(0x80 | (codePoint & 0x3F))],
    };
}
