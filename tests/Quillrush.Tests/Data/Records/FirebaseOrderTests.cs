/*
 * Pins down the sort order of `KeyOrder` and `ValueOrder` with pairs whose expected sign is given.
 */
using System.Text.Json.Nodes;
using Quillrush.Protocol;

namespace Quillrush.Tests.Data.Records;

/// <summary>The one key and value order the backend's queries and the game's client both sort by.</summary>
public sealed class FirebaseOrderTests
{
    /// <summary>
    /// "07" does not print back as 7, and 9999999999 exceeds the 32-bit maximum of 2147483647, so
    /// both count as text and follow the integer keys.
    /// </summary>
    [Theory]
    [InlineData("2", "10", -1)]
    [InlineData("-3", "2", -1)]
    [InlineData("10", "a", -1)]
    [InlineData("07", "7", 1)]
    [InlineData("07", "a", -1)]
    [InlineData("9999999999", "2", 1)]
    [InlineData("a", "b", -1)]
    [InlineData("B", "a", -1)]
    [InlineData("k", "k", 0)]
    public void Keys_that_print_as_32_bit_integers_come_first_numerically_then_the_rest_ordinally(string x, string y, int sign)
    {
        // Only the sign is compared, since a comparer may return any magnitude. Swapping the
        // arguments must flip it, or sorting would be inconsistent.
        Assert.Equal(sign, Math.Sign(KeyOrder.Instance.Compare(x, y)));
        Assert.Equal(-sign, Math.Sign(KeyOrder.Instance.Compare(y, x)));
    }

    [Theory]
    [InlineData(null, "false", -1)]
    [InlineData("false", "true", -1)]
    [InlineData("true", "-5", -1)]
    [InlineData("2", "10", -1)]
    [InlineData("1.5", "1.25", 1)]
    [InlineData("99", "\"a\"", -1)]
    [InlineData("\"B\"", "\"a\"", -1)]
    [InlineData("\"z\"", "{\"a\":1}", -1)]
    [InlineData("{\"a\":1}", "{\"b\":2}", 0)]
    public void Values_order_null_false_true_numbers_strings_objects(string? x, string? y, int sign)
    {
        // A C# null stands for JSON null. Two different objects compare as 0, so their contents
        // play no part.
        var (left, right) = (x == null ? null : JsonNode.Parse(x), y == null ? null : JsonNode.Parse(y));

        Assert.Equal(sign, Math.Sign(ValueOrder.Instance.Compare(left, right)));
        Assert.Equal(-sign, Math.Sign(ValueOrder.Instance.Compare(right, left)));
    }
}
