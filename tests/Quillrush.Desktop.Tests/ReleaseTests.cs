/*
 * Publishes the desktop game from the checkout and tests the published folder as a player would
 * receive it, not the build output. SourceTree locates the checkout, and PublishedRelease.Publish
 * runs the actual publish under one lock. The Linux tests share a single release, created when the
 * first of them is constructed and deleted when the process exits. The Windows test publishes its
 * own copy into a temporary folder and removes it itself.
 */
namespace Quillrush.Desktop.Tests;

/// <summary>The checkout the tests were built from.</summary>
public static class SourceTree
{
    /// <summary>
    /// Searched for once, when the class is initialised; a failed search surfaces as a type
    /// initialisation error at the first use.
    /// </summary>
    public static string Root { get; } = Find();

    private static string Find()
    {
        var source = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test binaries to the nearest folder holding the solution. From
        // tests/Quillrush.Desktop.Tests/bin/Debug/ and a framework folder that takes five steps
        // up. At the top of the file system Parent is null, which ends the search with an
        // exception instead of an endless loop.
        while (!File.Exists(Path.Combine(source.FullName, "Quillrush.sln")))
        {
            source = source.Parent ?? throw new InvalidOperationException("the tests run outside the source tree");
        }

        return source.FullName;
    }
}

/// <summary>
/// A release published from this source tree exactly as tools/publish.sh does it. One publish at a time: they
/// share the projects' obj folders.
/// </summary>
public sealed class PublishedRelease
{
    /// <summary>
    /// Static, so the Linux and Windows publishes take turns even when xUnit runs their test
    /// classes in parallel.
    /// </summary>
    private static readonly object PublishGate = new();
    /// <summary>
    /// Lazy lets one thread publish while others wait for the result. It also keeps a failure: if
    /// the publish throws, each later test gets the same exception at once instead of another
    /// attempt.
    /// </summary>
    private static readonly Lazy<PublishedRelease> LinuxRelease = new(() => new PublishedRelease("linux-x64"));

    private PublishedRelease(string profile)
    {
        // Folder is the profile's subfolder of the new temporary directory, which is why the exit
        // handler deletes its parent and not Folder itself.
        Folder = Publish(profile, Directory.CreateTempSubdirectory("quillrush-release-").FullName);

        // Published once for the whole run and shared by its tests; gone when the run ends.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(Path.GetDirectoryName(Folder)!, recursive: true);
    }

    /// <summary>The linux-x64 release, published the first time a test asks for it.</summary>
    public static PublishedRelease Linux => LinuxRelease.Value;

    public string Folder { get; }

    /// <summary>
    /// Has no .exe suffix because instances are created only for linux-x64; the Windows test passes
    /// its release folder on instead.
    /// </summary>
    public string Executable => Path.Combine(Folder, "Quillrush.Desktop");

    /// <summary>Publishes a profile (linux-x64, win-x64) into its own folder under <paramref name="parent"/>.</summary>
    public static string Publish(string profile, string parent)
    {
        var folder = Path.Combine(parent, profile);
        lock (PublishGate)
        {
            // The time limit covers the publish alone, not the wait for the lock. PublishDir
            // overrides the output folder and ends in a slash, as MSBuild expects of directory
            // properties.
            Tools.Run("dotnet", new Dictionary<string, string>(), TimeSpan.FromMinutes(8),
                "publish", Path.Combine(SourceTree.Root, "src", "Quillrush.Desktop"), $"-p:PublishProfile={profile}", $"-p:PublishDir={folder}/", "--nologo", "-v", "quiet");
        }

        return folder;
    }
}

public sealed class ReleaseTests(XvfbDisplay display) : IClassFixture<XvfbDisplay>
{
    /// <summary>
    /// xUnit constructs the class anew for each test, but all instances get the same release; the
    /// first one bears the cost of publishing it.
    /// </summary>
    private readonly PublishedRelease _release = PublishedRelease.Linux;

    [Fact]
    public void The_release_starts_without_the_sdk_with_its_icon_and_plays_to_the_main_menu_on_a_clean_console()
    {
        // An empty home, so the game finds no earlier player and has to open with hero selection.
        var home = Directory.CreateTempSubdirectory("quillrush-player-home-");
        try
        {
            // A block of its own, so that the game is closed before the finally block deletes the
            // home it runs in.
            using (var game = GameWindow.Release(display, _release.Executable, home.FullName))
            {
                Assert.True(game.WaitForScreen("CharacterSelectMenu", TimeSpan.FromSeconds(30)), $"start-up drew hero selection\n{game.Output}");
                Assert.Contains("Icon (64 x 64)", game.Icon, StringComparison.Ordinal);
                var screen = game.Screenshot();
                // A blank or single-coloured window would have only a handful of colours; more
                // than 50 shows that a real picture was rendered.
                Assert.True(screen.DistinctColours() > 50, $"a drawn screen has many colours, got {screen.DistinctColours()}\n{game.Output}");

                game.Click(ScreenLayout.ChooseHero.X, ScreenLayout.ChooseHero.Y);
                Assert.True(game.WaitForScreen("MainMenu", TimeSpan.FromSeconds(20)), $"choosing a hero led to the main menu\n{game.Output}");
                // Stopped before the output is examined, so messages written during shutdown are
                // covered by the check as well.
                Assert.Equal(0, game.Stop(TimeSpan.FromSeconds(10)));

                // The console holds what a player at a terminal should read: no errors on a good start, and no debug chatter.
                var noise = game.Output.Split('\n').Where(line => line.Contains("[Error]", StringComparison.Ordinal) || line.Contains("[Debug]", StringComparison.Ordinal) || line.Contains("[Info]", StringComparison.Ordinal));
                // Only lines with one of the three tags count as noise; other output is allowed.
                Assert.Empty(noise);
            }
        }
        finally
        {
            home.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_release_holds_no_web_framework_part_the_backend_never_loads_and_no_documentation_files()
    {
        // Bare names from the top level of the release only; subfolders are not searched.
        var files = Directory.GetFiles(_release.Folder).Select(Path.GetFileName).ToList();

        Assert.DoesNotContain(files, f => f!.EndsWith(".xml", StringComparison.Ordinal) || f.EndsWith(".pdb", StringComparison.Ordinal));
        // Matched as prefixes, so that Microsoft.AspNetCore.Mvc also catches
        // Microsoft.AspNetCore.Mvc.Core.dll.
        string[] unused = ["Microsoft.AspNetCore.Mvc", "Microsoft.AspNetCore.Razor", "Microsoft.AspNetCore.Components", "Microsoft.AspNetCore.SignalR"];
        Assert.DoesNotContain(files, f => unused.Any(prefix => f!.StartsWith(prefix, StringComparison.Ordinal)));
        // Shows that the web framework parts in use are present, so the checks above cannot pass
        // merely because the folder is empty.
        Assert.Contains("Microsoft.AspNetCore.WebSockets.dll", files);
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
            // Both variables point into the temporary home, which keeps the scripts away from the
            // home of whoever runs the tests.
            var environment = new Dictionary<string, string> { ["HOME"] = home.FullName, ["XDG_DATA_HOME"] = share };
            // The player's data has to exist before the uninstall, or there would be nothing to
            // keep or remove.
            var games = Directory.CreateDirectory(Path.Combine(share, "quillrush"));
            File.WriteAllText(Path.Combine(games.FullName, "preferences.json"), "{}");

            Tools.Run("bash", environment, TimeSpan.FromMinutes(1), Path.Combine(_release.Folder, "install.sh"));

            var entry = File.ReadAllText(Path.Combine(share, "applications", "quillrush.desktop"));
            var program = Path.Combine(home.FullName, ".local", "lib", "quillrush", "Quillrush.Desktop");
            Assert.Contains($"Exec=\"{program}\"", entry, StringComparison.Ordinal);
            Assert.Contains("Icon=quillrush", entry, StringComparison.Ordinal);
            Assert.True(File.Exists(program), "the program is copied out of the unpacked release");
            foreach (var size in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
            {
                var icon = Screenshot.Load(Path.Combine(share, "icons", "hicolor", $"{size}x{size}", "apps", "quillrush.png"));
                // The folder name only promises a size; the picture is loaded to compare its real
                // width and height with it.
                Assert.Equal((size, size), (icon.Width, icon.Height));
                Assert.True(icon.DistinctColours() > 20, $"the {size} px icon is a drawn picture");
            }

            Assert.StartsWith("<?xml", File.ReadAllText(Path.Combine(share, "icons", "hicolor", "scalable", "apps", "quillrush.svg")), StringComparison.Ordinal);

            // Runs the installed copy of the script, not the one in the release, so it has to
            // remove the very folder it is started from.
            Tools.Run("bash", environment, TimeSpan.FromMinutes(1), removeData
                ? [Path.Combine(home.FullName, ".local", "lib", "quillrush", "uninstall.sh"), "--remove-data"]
                : [Path.Combine(home.FullName, ".local", "lib", "quillrush", "uninstall.sh")]);

            Assert.False(File.Exists(Path.Combine(share, "applications", "quillrush.desktop")));
            Assert.False(Directory.Exists(Path.GetDirectoryName(program)));
            Assert.False(File.Exists(Path.Combine(home.FullName, ".local", "bin", "quillrush")));
            // Kept when removeData is false, gone when it is true.
            Assert.Equal(!removeData, File.Exists(Path.Combine(games.FullName, "preferences.json")));
            // Nothing is left behind but the player's games when they were kept: no icon, cache or empty folder.
            var left = Directory.GetFileSystemEntries(home.FullName, "*", SearchOption.AllDirectories).Select(p => Path.GetRelativePath(home.FullName, p)).Order();
            // An exact list, so any extra file or folder fails the test. The .local/share folder
            // was created by the test and stays in both cases, while .local/lib, which the install
            // filled, must be gone.
            Assert.Equal(removeData ? [".local", ".local/share"] : [".local", ".local/share", ".local/share/quillrush", ".local/share/quillrush/preferences.json"], left);
        }
        finally
        {
            home.Delete(recursive: true);
        }
    }
}

/// <summary>
/// The Windows release, published once from this source tree as tools/publish.sh does it, and started under Wine on
/// the machine's own X display: the Windows build is run, not only built. Without Wine on the PATH there is nothing
/// to start it with, and the test says so instead.
/// </summary>
public sealed class WindowsReleaseTests(XvfbDisplay display) : IClassFixture<XvfbDisplay>
{
    [Fact]
    public void The_windows_release_starts_under_wine_with_its_embedded_backend_and_plays_to_the_main_menu()
    {
        // The shell's command -v exits with a non-zero code when it finds no such program; the
        // test then returns early, before anything is published.
        if (Tools.Capture("sh", new Dictionary<string, string>(), TimeSpan.FromSeconds(10), "-c", "command -v wine").ExitCode != 0)
        {
            Console.WriteLine("Wine is not installed: the Windows release was not started (apt-get install wine wine64)");
            return;
        }

        var source = SourceTree.Root;
        var folder = Directory.CreateTempSubdirectory("quillrush-windows-release-");
        // The Wine prefix lies beside it as data.wine, so release, data and prefix share one
        // parent and a single recursive delete clears them all.
        var data = Path.Combine(folder.FullName, "data");
        try
        {
            var release = PublishedRelease.Publish("win-x64", folder.FullName);
            using var game = GameWindow.UnderWine(display, Path.Combine(source, "tools", "wine-start.sh"), release, data);
            // The finally block removes the whole folder, so the window must not delete its data
            // on its own.
            game.KeepDataFolder = true;

            // Far more time than the 30 s on Linux, because Wine first has to set up a new prefix.
            Assert.True(game.WaitForScreen("CharacterSelectMenu", TimeSpan.FromSeconds(90)), $"start-up drew hero selection\n{game.LogText}\n{game.Output}");
            game.Click(ScreenLayout.ChooseHero.X, ScreenLayout.ChooseHero.Y);
            Assert.True(game.WaitForScreen("MainMenu", TimeSpan.FromSeconds(60)), $"choosing a hero led to the main menu\n{game.LogText}");
            var screen = game.Screenshot();
            screen.KeepAs("windows-release-main-menu");
            Assert.True(screen.DistinctColours() > 50, $"a drawn screen has many colours, got {screen.DistinctColours()}");
        }
        finally
        {
            // Ends the Wine processes of this prefix only, before the delete, since they could
            // still be using files in it. The result is ignored so that the delete follows either
            // way.
            Tools.Capture("wineserver", new Dictionary<string, string> { ["WINEPREFIX"] = data + ".wine" }, TimeSpan.FromSeconds(30), "-k");
            folder.Delete(recursive: true);
        }
    }
}
