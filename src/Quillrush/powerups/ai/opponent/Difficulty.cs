namespace Quillrush.AI;

/// <summary>The computer's strength: values that move from an easy end to a hard end with the game's difficulty.</summary>
public static class Difficulty
{
    /// <summary>a + (b − a) × d, with d clamped to 0..1.</summary>
    public static float Lerp(float a, float b, float d) => a + ((b - a) * Math.Clamp(d, 0f, 1f));
}
