using System.Text;

namespace Quillrush.Server.Tests.Support;

/// <summary>Bodies as wide as the size cap allows, of the two shapes an attacker would send (shared with the wide-bodies bench command).</summary>
public static class WideBodies
{
    /// <summary>Just under the 16 MB body cap.</summary>
    public const int Bytes = 16 * 1024 * 1024 - 4096;

    /// <summary>An object of one-digit leaves, about 1.2 million of them.</summary>
    public static string SmallLeaves()
    {
        var text = new StringBuilder(Bytes).Append('{');
        for (var i = 0; text.Length < Bytes - 16; i++)
        {
            text.Append(i == 0 ? "" : ",").Append("\"k").Append(i).Append("\":1");
        }

        return text.Append('}').ToString();
    }

    /// <summary>An object of as many long strings as one write may hold (its values, less the object itself).</summary>
    public static string LongStrings(int leaves)
    {
        var padding = new string('x', Bytes / leaves - 16);
        var text = new StringBuilder(Bytes).Append('{');
        for (var i = 0; i < leaves; i++)
        {
            text.Append(i == 0 ? "" : ",").Append("\"k").Append(i).Append("\":\"").Append(padding).Append('"');
        }

        return text.Append('}').ToString();
    }
}
