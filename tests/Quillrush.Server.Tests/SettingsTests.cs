using Quillrush.Server.Hosting;

namespace Quillrush.Server.Tests;

public sealed class SettingsTests
{
    [Fact]
    public void OptionsAreReadAndTheRestDefaultsForStandaloneUse()
    {
        var (options, error) = CommandLine.Parse(["--data-dir", "/tmp/d", "--api-key", "k", "--storage-dir", "/tmp/s"]);

        Assert.Null(error);
        Assert.Equal(("/tmp/d", "/tmp/s", "k", "127.0.0.1", 9400),
            (options!.DataDirectory, options.StorageFolder, options.ApiKey, options.Host, options.Port));
        Assert.Equal(BackendOptions.DefaultBucket, options.Bucket);
    }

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
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void TheDefaultDataFolderFollowsXdgDataHome()
    {
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/xdg");
            Assert.Equal("/xdg/quillrush/server", CommandLine.Parse([]).Options!.DataDirectory);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            Assert.EndsWith("/.local/share/quillrush/server", CommandLine.Parse([]).Options!.DataDirectory);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }

    [Theory]
    [InlineData("--verbose", "Unknown option")]
    [InlineData("--port", "needs a value")]
    [InlineData("--port|70000", "is not a number from 0 to 65535")]
    [InlineData("--port|-1", "is not a number")]
    [InlineData("--host|example.com", "is not an IP address")]
    public void UnusableArgumentsAreNamed(string args, string message)
    {
        var (options, error) = CommandLine.Parse(args.Split('|'));

        Assert.Null(options);
        Assert.Contains(message, error);
    }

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
