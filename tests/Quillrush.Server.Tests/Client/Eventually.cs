namespace Quillrush.Server.Tests.Client;

internal static class Eventually
{
    /// <summary>Polls until the condition holds; the limit only guards against a hang.</summary>
    public static async Task<bool> HoldsAsync(Func<Task<bool>> condition, double seconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            if (await condition())
            {
                return true;
            }

            await Task.Delay(50);
        }

        return await condition();
    }
}
