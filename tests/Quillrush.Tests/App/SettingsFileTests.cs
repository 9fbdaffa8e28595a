/*
 * Tests how GameSettings.Load reads a JSON file from a folder, and how loaded settings turn into
 * lists of server addresses. The load tests write the file into a fresh temporary folder, load it,
 * compare the fields and delete the folder at the end. Settings are judged one by one: a refused
 * value keeps its default and logs a warning, while the other entries still apply. LogCapture has
 * to be open before Load runs, or those warnings would be missed. The last test builds its
 * settings in memory and needs no file.
 */
using Quillrush.Engine.Core;
using Quillrush.Tests.Support;

namespace Quillrush.Tests.App;

public class SettingsFileTests
{
    /// <summary>
    /// Each row holds a JSON entry, the field it names and the text of that field after loading. An
    /// array turns into its type name, which is why the list rows expect System.String[].
    /// </summary>
    public static TheoryData<string, string, string> BadSettings => new()
    {
        { "\"backendUrl\": \"not a url\"", "backendUrl", "" },
        { "\"backendUrl\": \"file:///etc/passwd\"", "backendUrl", "" },
        { "\"firebaseDatabaseUrl\": \"ftp://x\"", "firebaseDatabaseUrl", "" },
        { "\"gameServerPort\": \"seven\"", "gameServerPort", "0" },
        { "\"gameServerPort\": 70000", "gameServerPort", "0" },
        { "\"gameServerEnabled\": \"maybe\"", "gameServerEnabled", "True" },
        { "\"interstitialAdvertSeconds\": -3", "interstitialAdvertSeconds", "5" },
        { "\"rewardedAdvertSeconds\": \"NaN\"", "rewardedAdvertSeconds", "15" },
        { "\"apiKey\": null", "apiKey", "quillrush-local-key" },
        { "\"apiKey\": {\"nested\": 1}", "apiKey", "quillrush-local-key" },
        { "\"logLevel\": \"loud\"", "logLevel", "warning" },
        { "\"gameServerFallbacks\": \"127.0.0.1:9402\"", "gameServerFallbacks", "System.String[]" },
        { "\"backendFallbacks\": [\"http://127.0.0.1:9402/\", \"ftp://x\"]", "backendFallbacks", "System.String[]" },
        { "\"backendFallbacks\": [\"\"]", "backendFallbacks", "System.String[]" },
    };

    /// <summary>
    /// In the second row the spaces around the node3 address are trimmed away and the backend from
    /// the file still comes first.
    /// </summary>
    [Theory]
    [InlineData("[]", "127.0.0.1:9401")]
    [InlineData("[\"127.0.0.1:9402\", \" node3.example:9403 \"]", "127.0.0.1:9401 127.0.0.1:9402 node3.example:9403")]
    // each refused whole, leaving the one address: no port, port 0, a path, a null, a bad port
    [InlineData("[\"127.0.0.1:9402\", \"127.0.0.1\"]", "127.0.0.1:9401")]
    [InlineData("[\"127.0.0.1:0\"]", "127.0.0.1:9401")]
    [InlineData("[\"127.0.0.1:9402/x\"]", "127.0.0.1:9401")]
    [InlineData("[null]", "127.0.0.1:9401")]
    [InlineData("[\"127.0.0.1:99999\"]", "127.0.0.1:9401")]
    public void Game_servers_are_the_backend_first_then_each_fallback_and_a_list_with_a_bad_address_is_refused(string fallbacks, string expected)
    {
        var folder = Directory.CreateTempSubdirectory("settings-").FullName;
        // The row's text goes in as raw JSON rather than as a quoted string, so a row can hold an
        // array with a null in it.
        File.WriteAllText(Path.Combine(folder, GameSettings.FileName), "{\"backendUrl\": \"http://127.0.0.1:9401/\", \"gameServerFallbacks\": " + fallbacks + "}");

        var settings = GameSettings.Load(folder);

        Assert.Equal(expected, string.Join(" ", settings.GameServerAddresses().Select(a => $"{a.Host}:{a.Port}")));
        Directory.Delete(folder, true);
    }

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void A_bad_setting_is_reported_once_with_its_value_and_keeps_its_default_while_the_others_apply(string entry, string field, string expected)
    {
        var folder = Directory.CreateTempSubdirectory("settings-").FullName;
        // The good entry stands after the bad one, so finding it loaded shows that reading went on
        // past the refused value.
        File.WriteAllText(Path.Combine(folder, GameSettings.FileName), "{" + entry + ", \"storageBucket\": \"kept.appspot.com\"}");
        using var log = new LogCapture();

        var settings = GameSettings.Load(folder);

        // Reading the field by name lets one test cover text, number and boolean settings; the
        // invariant culture keeps the number text the same on every machine.
        Assert.Equal(expected, Convert.ToString(typeof(GameSettings).GetField(field)!.GetValue(settings), System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal("kept.appspot.com", settings.storageBucket);
        // The space after the field name keeps a longer name with the same beginning from being
        // counted as this one.
        var reports = log.Lines.Where(l => l.Level == LogLevel.Warning && l.Message.StartsWith("Setting " + field + " ", StringComparison.Ordinal)).ToList();
        Assert.Single(reports);
        Directory.Delete(folder, true);
    }

    [Fact]
    public void Good_settings_load_without_a_word()
    {
        var folder = Directory.CreateTempSubdirectory("settings-").FullName;
        // The key somethingNew matches no known setting, and the test expects it to pass without a
        // "Setting" message too.
        File.WriteAllText(Path.Combine(folder, GameSettings.FileName),
            "{\"backendUrl\": \"http://127.0.0.1:9400/\", \"gameServerPort\": 7350, \"logLevel\": \"debug\", \"somethingNew\": 1}");
        using var log = new LogCapture();

        var settings = GameSettings.Load(folder);

        Assert.Equal(("http://127.0.0.1:9400/", 7350, "debug"), (settings.backendUrl, settings.gameServerPort, settings.logLevel));
        Assert.DoesNotContain(log.Lines, l => l.Message.StartsWith("Setting ", StringComparison.Ordinal));
        Directory.Delete(folder, true);
    }

    [Fact]
    public void Backend_fallbacks_give_the_records_client_every_node_the_first_first()
    {
        var clustered = new GameSettings { backendUrl = "http://127.0.0.1:9401/", backendFallbacks = ["http://127.0.0.1:9402/"] };

        Assert.Equal(["http://127.0.0.1:9401/", "http://127.0.0.1:9402/"], clustered.ToFirebaseSettings().BackendNodes.Select(u => u.ToString()));
        // Without fallbacks the node list is empty, not a list holding the one backend.
        Assert.Empty(new GameSettings { backendUrl = "http://127.0.0.1:9401/" }.ToFirebaseSettings().BackendNodes);
    }
}
