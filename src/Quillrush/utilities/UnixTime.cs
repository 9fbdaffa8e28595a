namespace Quillrush.Utilities;

/// <summary>Timed states of the hero are whole Unix seconds compared with the current UTC time.</summary>
public static class UnixTime
{
    public static long Now() => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>The game's own idea of now, which tests drive through <see cref="MainGame.UnixNow"/>.</summary>
    public static long GameNow() => CommonData.mainGame?.UnixNow() ?? Now();
}
