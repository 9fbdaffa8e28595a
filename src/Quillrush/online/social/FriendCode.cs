namespace Quillrush.Services.Online;

/// <summary>A friend code as a player types it: case and spaces ignored; 8 characters of the unambiguous alphabet.</summary>
public static class FriendCode
{
    public const string Alphabet = "23456789ABCDEFGHJKLMNPQRSTUVWXYZ";
    public const int Length = 8;
    public const string WrongShape = "A friend code is 8 letters and digits (no 0, O, 1 or I).";

    /// <summary>The code in its stored form, or none when it cannot be one.</summary>
    public static string? Normalize(string? typed)
    {
        var code = new string((typed ?? string.Empty).Where(c => !char.IsWhiteSpace(c) && c != '-').Select(char.ToUpperInvariant).ToArray());
        return code.Length == Length && code.All(Alphabet.Contains) ? code : null;
    }

    /// <summary>"ABCD 2345": easier to read out.</summary>
    public static string Display(string code) => code.Length == Length ? code[..4] + " " + code[4..] : code;
}
