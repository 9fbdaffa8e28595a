/*
 * Tests that Preferences keeps values through a JSON file and falls back to defaults when an entry
 * or the whole file cannot be read. Each test works on a path in its own temporary folder. Set
 * calls change the loaded object and Save writes the file, so a second Preferences on the same
 * path shows what really reached the disk.
 */
using Quillrush.Engine.Storage;
using Quillrush.Tests.Support;

namespace Quillrush.Tests.Engine;

public class PreferencesTests
{
    [Fact]
    public void Values_survive_a_reload_and_unknown_or_mistyped_keys_read_their_defaults()
    {
        var folder = Directory.CreateTempSubdirectory("prefs-").FullName;
        var path = Path.Combine(folder, "preferences.json");
        var prefs = new Preferences(path);
        prefs.SetInt("IsCutScenesEnabled", 0);
        prefs.SetFloat("music_volume", 0.3f);
        prefs.SetString("nakama.session", "abc");
        prefs.Save();

        var reloaded = new Preferences(path);

        // The stored 0 differs from the fallback 1, so a saved zero cannot pass for a missing key.
        Assert.Equal(0, reloaded.GetInt("IsCutScenesEnabled", 1));
        Assert.Equal(0.3f, reloaded.GetFloat("music_volume"));
        Assert.Equal("abc", reloaded.GetString("nakama.session"));
        // The key holds the text "abc", so asking for an int gives the fallback.
        Assert.Equal(7, reloaded.GetInt("nakama.session", 7));
        Assert.Equal(0.5f, reloaded.GetFloat("missing", 0.5f));
        Directory.Delete(folder, true);
    }

    [Fact]
    public void A_damaged_file_starts_from_defaults_and_is_replaced_whole_on_save()
    {
        var folder = Directory.CreateTempSubdirectory("prefs-").FullName;
        var path = Path.Combine(folder, "preferences.json");
        // JSON cut off in the middle of a number, as an interrupted write would leave it.
        File.WriteAllText(path, "{\"music_volume\": 0.");

        var prefs = new Preferences(path);
        prefs.SetInt("PREF_LANG", 1);
        prefs.Save();

        Assert.Equal(0.3f, prefs.GetFloat("music_volume", 0.3f));
        Assert.Equal(1, new Preferences(path).GetInt("PREF_LANG"));
        // Saving leaves no temporary or backup file beside the real one.
        Assert.Single(Directory.GetFiles(folder));
        Directory.Delete(folder, true);
    }

    [Fact]
    public void A_number_no_double_holds_reads_as_its_default_and_saving_still_works()
    {
        var folder = Directory.CreateTempSubdirectory("prefs-").FullName;
        var path = Path.Combine(folder, "preferences.json");
        // 1e999 is well-formed JSON but beyond the largest double, about 1.8e308.
        File.WriteAllText(path, "{\"sound_fx_volume\": 1e999, \"music_volume\": 0.4}");
        using var log = new LogCapture();

        var prefs = new Preferences(path);
        // JSON has no number for infinity, so this value is not kept: the reload still finds the
        // 0.4 from the file.
        prefs.SetFloat("music_volume", float.PositiveInfinity);
        prefs.SetInt("PREF_LANG", 1);
        prefs.Save();

        Assert.Equal(0.7f, prefs.GetFloat("sound_fx_volume", 0.7f));
        Assert.True(log.Has(Quillrush.Engine.Core.LogLevel.Warning, "sound_fx_volume"));
        var reloaded = new Preferences(path);
        Assert.Equal((0.4f, 1, false), (reloaded.GetFloat("music_volume"), reloaded.GetInt("PREF_LANG"), reloaded.HasKey("sound_fx_volume")));
        Directory.Delete(folder, true);
    }
}
