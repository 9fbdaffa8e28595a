/*
 * Checks where the game's files belong on each platform and how files in an older layout are moved
 * there. PlatformFolders works out four folders (data, config, state, cache) from a home path, and
 * LegacyLayout.Move sorts the old data folder into them. Each move test builds its layout under a
 * temporary home and then reads the files back from where they should have landed.
 */
using Quillrush.Data;

namespace Quillrush.Tests.Data;

public class FileLayoutTests
{
    [Theory]
    [InlineData(null, "/home/p/.local/share/quillrush", "/home/p/.config/quillrush", "/home/p/.local/state/quillrush", "/home/p/.cache/quillrush")]
    [InlineData("/x", "/x/data/quillrush", "/x/config/quillrush", "/x/state/quillrush", "/x/cache/quillrush")]
    // A relative or empty variable is no base directory: its default stands.
    [InlineData("relative", "/home/p/.local/share/quillrush", "/home/p/.config/quillrush", "/home/p/.local/state/quillrush", "/home/p/.cache/quillrush")]
    public void Linux_folders_follow_the_xdg_base_directories(string? root, string data, string config, string state, string cache)
    {
        // The lookup answers from the middle part of the variable's name: XDG_DATA_HOME gives
        // "data", so root "/x" yields "/x/data", to which Xdg adds "quillrush". The "relative"
        // case answers "rel" to every variable.
        var folders = PlatformFolders.Xdg(variable => root == null ? null : root == "relative" ? "rel" : root + "/" + variable.Split('_')[1].ToLowerInvariant(), "/home/p");

        Assert.Equal(new PlatformFolders(data, config, state, cache), folders);
    }

    [Fact]
    public void An_install_laid_out_as_before_is_sorted_into_the_platform_folders_once_and_its_profile_stays()
    {
        using var home = new Support.TempFolder();
        var folders = PlatformFolders.Xdg(_ => null, home.Path);
        // On Linux the old folder and the new data folder are the same path, so files are sorted
        // out of it while the records stay put.
        var old = Directory.CreateDirectory(folders.Data).FullName;
        File.WriteAllText(Path.Combine(old, "settings.json"), "{\"logLevel\": \"info\"}");
        File.WriteAllText(Path.Combine(old, "preferences.json"), "{\"music_volume\": 0.2}");
        File.WriteAllText(Path.Combine(old, "quillrush.log"), "an earlier run\n");
        File.WriteAllText(Path.Combine(old, "ConfigVersion.json"), "{\"configVersion\": 2}");
        Directory.CreateDirectory(Path.Combine(old, "Config", "2"));
        Directory.CreateDirectory(Path.Combine(old, "records", "database"));
        File.WriteAllText(Path.Combine(old, "records", "database", "DB_Users.json"), "{\"name\": \"Alba\"}");

        var moves = LegacyLayout.Move(folders, LegacyLayout.OldDataFolder(home.Path));
        var again = LegacyLayout.Move(folders, LegacyLayout.OldDataFolder(home.Path));

        // Five entries leave the old folder: the two settings files, the log, ConfigVersion.json
        // and the Config folder. The records folder is not counted because it is already in place,
        // and the second call finds nothing left to move.
        Assert.Equal(5, moves.Count);
        Assert.Empty(again);
        Assert.Equal("{\"logLevel\": \"info\"}", File.ReadAllText(Path.Combine(folders.Config, "settings.json")));
        Assert.Equal("{\"music_volume\": 0.2}", File.ReadAllText(Path.Combine(folders.Config, "preferences.json")));
        Assert.Equal("an earlier run\n", File.ReadAllText(Path.Combine(folders.State, "quillrush.log")));
        Assert.True(Directory.Exists(Path.Combine(folders.Cache, "Config", "2")));
        Assert.Equal("{\"name\": \"Alba\"}", File.ReadAllText(Path.Combine(folders.Data, "records", "database", "DB_Users.json")));
    }

    [Fact]
    public void Another_systems_old_folder_joins_its_data_folder_and_a_file_already_in_place_is_never_overwritten()
    {
        using var home = new Support.TempFolder();
        var folders = PlatformFolders.MacOs(home.Path);
        var old = Directory.CreateDirectory(LegacyLayout.OldDataFolder(home.Path)).FullName;
        Directory.CreateDirectory(Path.Combine(old, "backend"));
        File.WriteAllText(Path.Combine(old, "backend", "quillrush.db"), "records");
        File.WriteAllText(Path.Combine(old, "settings.json"), "old");
        Directory.CreateDirectory(folders.Config);
        File.WriteAllText(Path.Combine(folders.Config, "settings.json"), "new");
        Directory.CreateDirectory(folders.Data);
        // The lock file means the data folder exists and is not empty, so the old folder has to be
        // merged into it entry by entry and cannot simply be renamed.
        File.WriteAllText(Path.Combine(folders.Data, "quillrush.lock"), "4242");

        LegacyLayout.Move(folders, old);

        Assert.Equal("records", File.ReadAllText(Path.Combine(folders.Data, "backend", "quillrush.db")));
        Assert.Equal("new", File.ReadAllText(Path.Combine(folders.Config, "settings.json")));
        // The config folder already holds a settings.json, so the old one goes to the data folder
        // with the rest, and neither content is lost.
        Assert.Equal("old", File.ReadAllText(Path.Combine(folders.Data, "settings.json")));
    }

    [Fact]
    public void One_folder_for_everything_is_left_as_it_is()
    {
        using var folder = new Support.TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, "settings.json"), "{}");

        // Source and all four destinations are one folder here, so a move would be from a path to
        // itself.
        Assert.Empty(LegacyLayout.Move(PlatformFolders.AllIn(folder.Path), folder.Path));
        Assert.True(File.Exists(Path.Combine(folder.Path, "settings.json")));
    }
}
