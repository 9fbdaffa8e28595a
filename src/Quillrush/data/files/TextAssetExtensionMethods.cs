namespace Quillrush.Utilities;

public static class TextAssetExtensionMethods
{
    /// <summary>
    /// One entry per line, empty lines kept. A line may end in CRLF: the carriage return is dropped,
    /// since a word ending in it would never match what the player traces.
    /// </summary>
    public static List<string> StringToList(this string text)
    {
        var lines = text.Split('\n');
        var list = new List<string>(lines.Length);
        foreach (var line in lines)
        {
            list.Add(line.EndsWith('\r') ? line[..^1] : line);
        }

        return list;
    }
}
