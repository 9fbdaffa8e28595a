namespace Quillrush.Art;

/// <summary>
/// Draws the sprites and makes the sounds on worker threads while the window and the backend start; the
/// first use of either catalogue waits only for what is not ready yet.
/// </summary>
public static class ArtWarmUp
{
    public static void Start()
    {
        _ = Task.Run(() => GeneratedSprites.All);
        _ = Task.Run(() => SoundCatalog.All);
    }
}
