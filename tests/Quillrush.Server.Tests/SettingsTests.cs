namespace Quillrush.Server.Tests;

public sealed class SettingsTests
{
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

        var refused = await Assert.ThrowsAsync<ArgumentException>(() => BackendHost.StartAsync(options));

        Assert.False(string.IsNullOrEmpty(refused.Message), why);
    }
}
