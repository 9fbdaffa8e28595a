namespace Quillrush.Referee;

/// <summary>How long a traced word may be: the dictionary's words and the battle's checks agree on it.</summary>
public static class WordLimits
{
    public const int Min = 3;
    public const int Max = 7;
}
