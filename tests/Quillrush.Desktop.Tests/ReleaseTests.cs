namespace Quillrush.Desktop.Tests;

/// <summary>The linux-x64 release, published once from this source tree exactly as tools/publish.sh does it.</summary>
public sealed class PublishedRelease : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("quillrush-release-");

    public PublishedRelease()
    {
        var source = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(source.FullName, "Quillrush.sln")))
        {
            source = source.Parent ?? throw new InvalidOperationException("the tests run outside the source tree");
        }

        Tools.Run("dotnet", new Dictionary<string, string>(), TimeSpan.FromMinutes(8),
            "publish", Path.Combine(source.FullName, "src", "Quillrush.Desktop"), "-p:PublishProfile=linux-x64", $"-p:PublishDir={Folder}/", "--nologo", "-v", "quiet");
    }

    public string Folder => Path.Combine(_folder.FullName, "linux-x64");

    public string Executable => Path.Combine(Folder, "Quillrush.Desktop");

    public void Dispose() => _folder.Delete(recursive: true);
}

[Collection(DisplayCollection.Name)]
public sealed class ReleaseTests(XvfbDisplay display, PublishedRelease release) : IClassFixture<PublishedRelease>
{
    [Fact]
    public void The_release_starts_without_the_sdk_with_its_icon_and_plays_to_the_main_menu_on_a_clean_console()
    {
        var home = Directory.CreateTempSubdirectory("quillrush-player-home-");
        try
        {
            using (var game = GameWindow.Release(display, release.Executable, home.FullName))
            {
                Assert.True(game.WaitForScreen("CharacterSelectMenu", TimeSpan.FromSeconds(30)), $"start-up drew hero selection\n{game.Output}");
                Assert.Contains("Icon (64 x 64)", game.Icon, StringComparison.Ordinal);
                var screen = game.Screenshot();
                Assert.True(screen.DistinctColours() > 50, $"a drawn screen has many colours, got {screen.DistinctColours()}\n{game.Output}");

                game.Click(ScreenLayout.ChooseHero.X, ScreenLayout.ChooseHero.Y);
                Assert.True(game.WaitForScreen("MainMenu", TimeSpan.FromSeconds(20)), $"choosing a hero led to the main menu\n{game.Output}");
                Assert.Equal(0, game.Stop(TimeSpan.FromSeconds(10)));

                // The console holds what a player at a terminal should read: no errors on a good start, and no debug chatter.
                var noise = game.Output.Split('\n').Where(line => line.Contains("[Error]", StringComparison.Ordinal) || line.Contains("[Debug]", StringComparison.Ordinal) || line.Contains("[Info]", StringComparison.Ordinal));
                Assert.Empty(noise);
            }
        }
        finally
        {
            home.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Install_adds_the_game_to_the_menu_and_uninstall_keeps_the_players_data_unless_asked(bool removeData)
    {
        var home = Directory.CreateTempSubdirectory("quillrush-install-home-");
        try
        {
            var share = Path.Combine(home.FullName, ".local", "share");
            var environment = new Dictionary<string, string> { ["HOME"] = home.FullName, ["XDG_DATA_HOME"] = share };
            var games = Directory.CreateDirectory(Path.Combine(share, "quillrush"));
            File.WriteAllText(Path.Combine(games.FullName, "preferences.json"), "{}");

            Tools.Run("bash", environment, TimeSpan.FromMinutes(1), Path.Combine(release.Folder, "install.sh"));

            var entry = File.ReadAllText(Path.Combine(share, "applications", "quillrush.desktop"));
            var program = Path.Combine(home.FullName, ".local", "lib", "quillrush", "Quillrush.Desktop");
            Assert.Contains($"Exec=\"{program}\"", entry, StringComparison.Ordinal);
            Assert.Contains("Icon=quillrush", entry, StringComparison.Ordinal);
            Assert.True(File.Exists(program), "the program is copied out of the unpacked release");
            var icon = Screenshot.Load(Path.Combine(share, "icons", "hicolor", "256x256", "apps", "quillrush.png"));
            Assert.Equal((256, 256), (icon.Width, icon.Height));
            Assert.True(icon.DistinctColours() > 50, "the icon is a drawn picture");

            Tools.Run("bash", environment, TimeSpan.FromMinutes(1), removeData
                ? [Path.Combine(home.FullName, ".local", "lib", "quillrush", "uninstall.sh"), "--remove-data"]
                : [Path.Combine(home.FullName, ".local", "lib", "quillrush", "uninstall.sh")]);

            Assert.False(File.Exists(Path.Combine(share, "applications", "quillrush.desktop")));
            Assert.False(Directory.Exists(Path.GetDirectoryName(program)));
            Assert.False(File.Exists(Path.Combine(home.FullName, ".local", "bin", "quillrush")));
            Assert.Equal(!removeData, File.Exists(Path.Combine(games.FullName, "preferences.json")));
        }
        finally
        {
            home.Delete(recursive: true);
        }
    }
}
