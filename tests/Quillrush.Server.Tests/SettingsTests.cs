/*
 * Checks that the backend refuses to start, with an exception that carries a message, when its
 * hero content is unreadable or a setting is unusable.
 */
namespace Quillrush.Server.Tests;

public sealed class SettingsTests
{
    [Fact]
    public async Task ABackendWhoseHeroContentCannotBeReadRefusesToStartSayingSo()
    {
        var folder = Path.Combine(Path.GetTempPath(), "quillrush-no-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            var error = await Assert.ThrowsAsync<InvalidDataException>(() => BackendHost.StartAsync(new BackendOptions
            {
                DataDirectory = Path.Combine(folder, "data"),
                ContentFolder = Path.Combine(folder, "content"),
                BoardIds = new HashSet<string>(),
            }));

            Assert.Contains("cannot be read", error.Message);
        }
        finally
        {
            // Deleting a missing folder throws, so this relies on the refused start having already
            // created something under it.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Each row spoils one setting of otherwise equal options, so the refusal can be put down to
    /// that setting. The text names the case if the assertion on the message fails.
    /// </summary>
    public static TheoryData<string, Func<BackendOptions, BackendOptions>> UnusableOptions => new()
    {
        { "no keep-alive interval", options => options with { KeepAliveSeconds = 0 } },
        { "negative token lifetime", options => options with { TokenLifetime = TimeSpan.FromMinutes(-1) } },
        { "port out of range", options => options with { Port = 70000 } },
        { "empty API key", options => options with { ApiKey = "" } },
    };

    [Theory]
    [MemberData(nameof(UnusableOptions))]
    public async Task TheBackendRefusesToStartWithUnusableSettings(string why, Func<BackendOptions, BackendOptions> spoil)
    {
        var options = spoil(new BackendOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "never-created") });

        // xUnit matches the exact type here, so an exception derived from ArgumentException would
        // fail the test.
        var refused = await Assert.ThrowsAsync<ArgumentException>(() => BackendHost.StartAsync(options));

        Assert.False(string.IsNullOrEmpty(refused.Message), why);
    }
}
