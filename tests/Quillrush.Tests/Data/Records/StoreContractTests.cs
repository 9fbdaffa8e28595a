/*
 * Runs the same save and fetch scenarios against `FileStore` and `FirebaseStore`, and spells out
 * where their answers differ. `MakeStore` builds the store named by the test's `kind`, and
 * `FetchAsync` turns the completion handler into a return value. Database stores talk to one
 * shared `FakeDatabaseHandler`, which tests can switch offline. xUnit creates a new instance of
 * the class for each test case, so folder, network and apps are not carried over.
 */
using Quillrush.Database;
using Quillrush.Engine.Core;
using Quillrush.Services.Firebase;
using Quillrush.Tests.Support;

namespace Quillrush.Tests.Data.Records;

/// <summary>The contract both stores keep, run against each.</summary>
public sealed class StoreContractTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly FakeDatabaseHandler _network = new();
    private readonly List<IDisposable> _apps = [];

    public static TheoryData<string> Stores => new() { "file", "database" };

    public void Dispose()
    {
        // The apps go first because their folders lie inside the temporary folder that is deleted
        // next.
        _apps.ForEach(app => app.Dispose());
        _folder.Dispose();
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Saving_a_shorter_text_over_a_record_leaves_only_the_shorter_text(string kind)
    {
        var store = MakeStore(kind);
        // The first text is longer on purpose: a store that overwrote it in place without cutting
        // the rest would leave its tail behind the second one.
        store.Save("DB_Users", "player", """{"name":"Rowena Ravenclaw","coins":1200}""");
        store.Save("DB_Users", "player", """{"coins":7}""");

        var (isSuccess, json) = await FetchAsync(store, "DB_Users/player");

        Assert.True(isSuccess);
        Assert.Equal("""{"coins":7}""", json);
    }

    [Theory]
    [InlineData("file", false)]
    [InlineData("database", true)]
    public async Task A_record_never_saved_is_a_failure_for_files_and_an_empty_success_for_the_database(string kind, bool expectedSuccess)
    {
        using var log = new LogCapture();
        var store = MakeStore(kind);

        var (isSuccess, json) = await FetchAsync(store, "DB_Users/nobody");

        Assert.Equal(expectedSuccess, isSuccess);
        Assert.Null(json);
        // The file store also logs the missing record by name, while for the database an absent
        // node is a normal answer and must not be logged as an error.
        Assert.Equal(!expectedSuccess, log.Has(LogLevel.Error, "nobody"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Saving_under_directories_that_do_not_exist_creates_them(string kind)
    {
        var store = MakeStore(kind);
        store.Save("DB_Games/player/deeper", "userLevelState", """{"levelId":"L3"}""");

        var (isSuccess, json) = await FetchAsync(store, "DB_Games/player/deeper/userLevelState");

        Assert.True(isSuccess);
        Assert.Equal("""{"levelId":"L3"}""", json);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task A_fetch_with_no_handler_completes(string kind)
    {
        var store = MakeStore(kind);
        store.Save("DB_FTUE", "player", "{}");

        // No handler was set on this new store, so the test passes if both fetches, of a saved and
        // of a missing record, finish without throwing.
        await store.Fetch("DB_FTUE/player");
        await store.Fetch("DB_FTUE/missing");
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task A_handler_failing_on_success_is_logged_and_called_again_with_failure(string kind)
    {
        using var log = new LogCapture();
        var store = MakeStore(kind);
        store.Save("DB_Inventory", "player", """{"cards":[]}""");
        var calls = new List<(bool, string?)>();
        store.CompletionHandler = (isSuccess, json) =>
        {
            // Recorded before the throw, so the failing call is in the list as well.
            calls.Add((isSuccess, json));
            if (isSuccess)
            {
                throw new InvalidOperationException("record did not parse");
            }
        };

        // The handler's exception must not come out of `Fetch`. It is logged, and the handler gets
        // a second call with `(false, null)`, which lets a waiting caller finish.
        await store.Fetch("DB_Inventory/player");

        Assert.Equal([(true, """{"cards":[]}"""), (false, null)], calls);
        Assert.True(log.Has(LogLevel.Error, "record did not parse"));
    }

    /// <summary>
    /// The file store answers with the given path followed by a GUID, the database with a bare
    /// 20-character push key, so callers cannot treat the two forms alike.
    /// </summary>
    [Theory]
    [InlineData("file", "^leaderboardServiceData/[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$")]
    [InlineData("database", "^[-0-9A-Za-z_]{20}$")]
    public void Unique_keys_have_the_store_s_form_and_never_repeat(string kind, string pattern)
    {
        var store = MakeStore(kind);

        var keys = Enumerable.Range(0, 200).Select(_ => store.GetUniqueKey("leaderboardServiceData")).ToList();

        Assert.All(keys, key => Assert.Matches(pattern, key));
        Assert.Equal(keys.Count, keys.Distinct().Count());
    }

    /// <summary>
    /// One row climbs out with `..`, the other is an absolute path, which `Path.Combine` would take
    /// in place of the data folder.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("/etc/outside")]
    public async Task A_file_record_path_leading_out_of_the_data_folder_is_refused(string directory)
    {
        using var log = new LogCapture();
        var store = new FileStore(_folder.Combine("data"));

        // A refused save does not throw; it shows only in the log and in the fetch that fails
        // afterwards.
        store.Save(directory, "record", "{}");
        var (isSuccess, _) = await FetchAsync(store, directory + "/record");

        Assert.False(isSuccess);
        // From `data`, the path `../outside` would end up in this sibling folder, still inside the
        // temporary one.
        Assert.False(File.Exists(_folder.Combine("outside", "record.json")));
        Assert.True(log.Has(LogLevel.Error, "leads out of the data folder"));
    }

    [Fact]
    public async Task A_database_record_read_before_is_served_from_the_offline_copy()
    {
        var store = MakeStore("database");
        store.Save("DB_Users", "player", """{"coins":5}""");
        await FetchAsync(store, "DB_Users/player");
        // From here on requests fail, so a success can only come from what the client kept. A
        // record it never saw has no copy and must fail.
        _network.Offline = true;

        var cached = await FetchAsync(store, "DB_Users/player");
        var neverRead = await FetchAsync(store, "DB_Users/stranger");

        Assert.Equal((true, """{"coins":5}"""), cached);
        Assert.Equal((false, null), neverRead);
    }

    private IStore MakeStore(string kind)
    {
        if (kind == "file")
        {
            return new FileStore(_folder.Combine("data"));
        }

        // The count of apps made so far gives each client its own folder, so the saved state of
        // one is not picked up by another.
        var app = new FirebaseApp(FakeDatabaseHandler.Settings, _folder.Combine("firebase-" + _apps.Count), new NoDispose(_network));
        // Blocks until sign-in is done, so the store is returned ready for use. The fake network
        // must be online at this point.
        app.Auth.SignInAnonymouslyAsync().GetAwaiter().GetResult();
        _apps.Add(app);
        return new FirebaseStore(app);
    }

    private static async Task<(bool IsSuccess, string? Json)> FetchAsync(IStore store, string path)
    {
        (bool, string?) result = (false, "not called");
        // Replaces any handler the store had. The starting text "not called" stays in the result
        // if the store never answers, which makes the caller's check on the JSON fail.
        store.CompletionHandler = (isSuccess, json) => result = (isSuccess, json);
        await store.Fetch(path);
        return result;
    }

    /// <summary>Lets several clients share the one fake network.</summary>
    private sealed class NoDispose(HttpMessageHandler inner) : DelegatingHandler(inner)
    {
        /// <summary>
        /// `DelegatingHandler` would dispose its inner handler here. Leaving that out keeps the
        /// shared network independent of the life of any one app.
        /// </summary>
        protected override void Dispose(bool disposing)
        {
        }
    }
}
