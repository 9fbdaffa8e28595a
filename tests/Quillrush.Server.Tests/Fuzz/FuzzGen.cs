using System.Globalization;
using System.Text;
using CsCheck;

namespace Quillrush.Server.Tests.Fuzz;

/// <summary>
/// Generators of hostile input: strings with the characters parsers and stores trip on, JSON texts of any shape
/// (escaped lone surrogates, numbers past every range, deep nesting) and small edits of well-formed samples.
/// </summary>
internal static class FuzzGen
{
    /// <summary>One of the generators, each as often as its weight says.</summary>
    public static Gen<T> Pick<T>(params (int Weight, Gen<T> Gen)[] choices) =>
        Gen.Frequency([.. choices.Select(choice => (choice.Weight, (IGen<T>)choice.Gen))]);

    /// <summary>Strings that have broken parsers, keys, paths and stores before.</summary>
    public static readonly Gen<string> NastyString = FuzzGen.Pick(
        (4, Gen.OneOf("", "a", "\ud800", "x\udc00", "\udc00\ud800", "\ud83d\ude00", "\0", ".", "..", "$key", "$value", "/",
            "a/b", "[", "]", "#", "$", "\u007f", "\u2028", "\ufeff", "%", "%00", "%zz", "\\", "\"", "null", "1e39", "-0", " ",
            new string('x', 800), new string('y', 2000), "C:\\x", "../../etc", "score", "CAT", "DOG")),
        (3, Gen.Char["abc.$#[]/\\\"%\0 \ud800\udc00\u00e9\u007f0-9"].Array[0, 10].Select(chars => new string(chars))),
        (1, Gen.String[0, 16]));

    public static readonly Gen<string> NastyNumber = FuzzGen.Pick(
        (3, Gen.OneOf("0", "-0", "1", "-1", "0.5", "1e39", "-1e39", "1e400", "1e-400", "2147483648", "-2147483649",
            "9223372036854775808", "18446744073709551616", "3.4028236e38", "12345678901234567890123456789")),
        (2, Gen.Int.Select(n => n.ToString(CultureInfo.InvariantCulture))),
        (1, Gen.Double.Select(d => double.IsFinite(d) ? d.ToString("R", CultureInfo.InvariantCulture) : "0")));

    /// <summary>A JSON string literal; lone surrogates are written as \u escapes, the way a hostile client sends them.</summary>
    public static string Quote(string text)
    {
        var builder = new StringBuilder("\"");
        foreach (var c in text)
        {
            builder.Append(c switch
            {
                '"' => "\\\"",
                '\\' => "\\\\",
                _ when c < ' ' || char.IsSurrogate(c) || c == '\u007f' => $"\\u{(int)c:x4}",
                _ => c.ToString(),
            });
        }

        return builder.Append('"').ToString();
    }

    /// <summary>Any JSON value as text, nested at most <paramref name="depth"/> deep, its keys drawn from <paramref name="keys"/>.</summary>
    public static Gen<string> Json(int depth, Gen<string> keys)
    {
        var primitive = FuzzGen.Pick(
            (3, NastyString.Select(Quote)),
            (3, NastyNumber),
            (1, Gen.OneOf("true", "false", "null")));
        if (depth == 0)
        {
            return primitive;
        }

        var inner = Json(depth - 1, keys);
        var member = Gen.Select(keys.Select(Quote), inner, (key, value) => key + ":" + value);
        return FuzzGen.Pick(
            (3, primitive),
            (2, member.Array[0, 5].Select(members => "{" + string.Join(',', members) + "}")),
            (1, inner.Array[0, 5].Select(items => "[" + string.Join(',', items) + "]")));
    }

    /// <summary>Keys of a JSON object: mostly the ones the reader looks for, some it has never heard of.</summary>
    public static Gen<string> Keys(params string[] known) => FuzzGen.Pick((4, Gen.OneOf(known)), (1, NastyString));

    /// <summary>One of the samples with a few edits: a range cut, a token put in, a range doubled, a character changed.</summary>
    public static Gen<string> Mutated(params string[] samples) =>
        Gen.Select(Gen.OneOf(samples), Edit.Array[1, 4], (sample, edits) => edits.Aggregate(sample, (text, edit) => edit(text)));

    private static readonly Gen<string> Token = Gen.OneOf("{", "}", "[", "]", ",", ":", "\"", "\\", "null", "\\ud800", "\\u0000",
        "1e400", "-", "\"\":", "{\"a\":1,\"a\":2}", "[[[[[[[[", "\ud800", "\0", "\u00ff", "true");

    private static readonly Gen<Func<string, string>> Edit = FuzzGen.Pick(
        (2, Gen.Select(Gen.Int[0, int.MaxValue], Gen.Int[1, 8], (at, length) => (Func<string, string>)(text =>
            text.Length == 0 ? text : text.Remove(Index(text, at), Math.Min(length, text.Length - Index(text, at)))))),
        (3, Gen.Select(Gen.Int[0, int.MaxValue], Token, (at, token) => (Func<string, string>)(text => text.Insert(Index(text, at), token)))),
        (1, Gen.Select(Gen.Int[0, int.MaxValue], Gen.Int[1, 16], (at, length) => (Func<string, string>)(text =>
        {
            var start = Index(text, at);
            var piece = text.Substring(start, Math.Min(length, text.Length - start));
            return text.Insert(start, piece);
        }))),
        (2, Gen.Select(Gen.Int[0, int.MaxValue], Gen.Char, (at, c) => (Func<string, string>)(text =>
            text.Length == 0 ? c.ToString() : text.Remove(Index(text, at), 1).Insert(Index(text, at), c.ToString())))));

    private static int Index(string text, int at) => text.Length == 0 ? 0 : at % text.Length;
}
