namespace Quillrush.Protocol;

/// <summary>The hero's display name as the name entry takes it and every record that repeats it.</summary>
public static class HeroNames
{
    /// <summary>Characters (UTF-16 units) the name entry accepts.</summary>
    public const int MaxLength = 20;
}
