/*
 * Runs the game twice on one data folder and damages a backend file in between. The first run
 * creates the files and the player, and has to stop before the test touches them. The second must
 * reach the main menu as that player and leave one renamed copy of the damaged file.
 */
namespace Quillrush.Desktop.Tests;

/// <summary>
/// The embedded backend's signing key or database file damaged between two runs (the key unreadable, the
/// database emptied): the game sets the file aside and the same player, with the same hero, reaches the main menu.
/// </summary>
public sealed class DamagedBackendWindowTests(XvfbDisplay display) : IClassFixture<XvfbDisplay>
{
    private static readonly TimeSpan StartUp = TimeSpan.FromSeconds(40);

    [Theory]
    [InlineData("token-signing.key")]
    [InlineData("quillrush.db")]
    public void A_damaged_backend_file_is_set_aside_and_the_same_player_reaches_the_main_menu(string damaged)
    {
        var folder = Directory.CreateTempSubdirectory("quillrush-damaged-backend-").FullName;
        var backend = Path.Combine(folder, "backend");
        try
        {
            using (var first = GameWindow.Reopen(display, folder))
            {
                // The folder has to outlive this window for the second run; the finally block
                // deletes it.
                first.KeepDataFolder = true;
                Assert.True(first.WaitForScreen("CharacterSelectMenu", StartUp), $"a new player chooses a hero\n{first.LogText}");
                first.Click(ScreenLayout.ChooseHero.X, ScreenLayout.ChooseHero.Y);
                Assert.True(first.WaitForScreen("MainMenu", StartUp), $"the hero was chosen\n{first.LogText}");
                Assert.Equal(0, first.Stop(TimeSpan.FromSeconds(20)));
            }

            var file = Path.Combine(backend, damaged);
            if (damaged.EndsWith(".key", StringComparison.Ordinal))
            {
                File.WriteAllText(file, "damaged");
            }
            else
            {
                // SQLite can restore pages from a leftover write-ahead log, so its side files go
                // too. File.Delete accepts a file that is not there.
                File.WriteAllBytes(file, []);
                File.Delete(file + "-wal");
                File.Delete(file + "-shm");
            }

            using var again = GameWindow.Reopen(display, folder);
            again.KeepDataFolder = true;
            Assert.True(again.WaitForScreen("MainMenu", StartUp), $"the chosen hero's main menu came back\n{again.LogText}\n{again.Output}");
            // A new anonymous sign-in would mean another player, even with the main menu on
            // screen.
            Assert.DoesNotContain("Signed in anonymously", again.LogText, StringComparison.Ordinal);
            // Fails on no set-aside copy and also on more than one.
            Assert.Single(Directory.GetFiles(backend, damaged + ".damaged-*"));
            var shot = again.Screenshot();
            Assert.True(shot.DistinctColours() > 50, $"the main menu is drawn, got {shot.DistinctColours()} colours");
            // Named after the damaged file, so the two cases do not overwrite each other's
            // picture.
            File.Copy(shot.Path, Path.Combine(Path.GetTempPath(), $"quillrush-damaged-{damaged}.png"), overwrite: true);
        }
        finally
        {
            // The second window is disposed on leaving the try block, before its folder is
            // deleted.
            Directory.Delete(folder, recursive: true);
        }
    }
}
