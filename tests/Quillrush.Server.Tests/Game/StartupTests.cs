/*
 * Runs the game's start-up sequence headlessly against a live backend and checks the account, the
 * stored records and the log it leaves. StartGame builds a fresh game over the test's folder,
 * RunUntilFirstScreen drives its frames from the test thread, and a probe in place of the real
 * first-screen choice tells when start-up is done. Calling StartGame again on the same folder
 * plays the part of a player restarting the game; the earlier app is disposed first. Backend calls
 * go through OffThread, since the test thread doubles as the game's main thread.
 */
using System.Text.Json.Nodes;
using Quillrush.Data;
using Quillrush.Engine.Core;
using Quillrush.Engine.Hosting;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Storage;
using Quillrush.Model;
using Quillrush.Server.Tests.Support;
using Quillrush.Services.Firebase;
using Quillrush.State;
using Quillrush.UI;
using Quillrush.UI.Screens;

namespace Quillrush.Server.Tests.Game;

/// <summary>The start-up sequence against the real backend: sign-in, the four records, the first screen.</summary>
public sealed class StartupTests : IAsyncLifetime
{
    private static readonly Func<UserData?, BaseState> DefaultFirstScreen = Startup.FirstScreen;
    private readonly BackendFixture _backend = new();
    private readonly List<string> _log = [];
    private string _folder = string.Empty;
    private HeadlessHost _host = null!;
    private IDisposable? _sink;

    public async Task InitializeAsync()
    {
        await _backend.InitializeAsync();
        _folder = Directory.CreateTempSubdirectory("quillrush-startup-").FullName;
        // Messages can come from work off the test thread, and a List does not bear concurrent
        // adds.
        _sink = Logger.AddSink((_, message) => { lock (_log) { _log.Add(message); } });
    }

    public async Task DisposeAsync()
    {
        _sink?.Dispose();
        CommonData.Reset();
        Startup.FirstScreen = DefaultFirstScreen;
        GameSettings.Current.EmbeddedStoreRecovery = null;
        // Without this the await below could post its continuation to the game's loop, which
        // nobody pumps any more.
        SynchronizationContext.SetSynchronizationContext(null);
        await Task.Run(_backend.DisposeAsync);
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_first_start_signs_in_writes_new_records_and_opens_hero_selection()
    {
        var (manager, first) = StartGame();

        Assert.True(RunUntilFirstScreen(manager, first), string.Join("\n", _log));
        var id = CommonData.app!.Auth.CurrentUser!.UserId;
        var token = OffThread(() => CommonData.app.Auth.GetIdTokenAsync())!;
        // Records are written in the background, so reading the backend before the queue is empty
        // could miss them.
        WaitForQueuedWrites();

        var profile = Read($"DB_Users/{id}", token);
        Assert.Equal("Unnamed User", (string?)profile!["name"]);
        Assert.Equal(3, profile["lives"]!.AsArray().Count);
        Assert.Equal(id, (string?)Read($"DB_FTUE/{id}", token)!["userId"]);
        Assert.Equal(id, (string?)Read($"DB_Inventory/{id}", token)!["userId"]);
        Assert.Null(Read($"DB_Games/{id}", token));
        Assert.Null(CommonData.currentGame);
        Assert.Contains("Network issue?!", _log);
        // The probe replaces the screen choice, so what is checked is the profile handed to it: a
        // negative avatarId, meaning no hero has been picked yet.
        Assert.Contains(first.Seen, p => p is { avatarId: < 0 });

        // Story progress saved from now on reaches the player's remote record.
        LevelManager.Instance.Save(pushGameContext: true);
        WaitForQueuedWrites();
        Assert.Equal(id, (string?)Read($"DB_Games/{id}/userLevelState", token)!["userId"]);
        Assert.True(manager.States.Count == 2 && manager.CurrentState() is FirstScreenState);
    }

    /// <summary>
    /// Saved progress counts only if it names this player as owner and has a level id; failing
    /// either, currentGame stays null although the record exists on the backend.
    /// </summary>
    [Theory]
    [InlineData("real", "level-1", true)]
    [InlineData("<<userId>>", "level-1", false)]
    [InlineData("real", "", false)]
    public void A_returning_player_skips_sign_in_and_keeps_only_real_progress(string owner, string levelId, bool kept)
    {
        var (manager, first) = StartGame();
        Assert.True(RunUntilFirstScreen(manager, first), string.Join("\n", _log));
        var id = CommonData.app!.Auth.CurrentUser!.UserId;
        var token = OffThread(() => CommonData.app.Auth.GetIdTokenAsync())!;
        // The key appears twice on purpose: the outer one is the field of the DB_Games record and
        // also carries the owner's id, the inner one holds the progress itself.
        var progress = new JsonObject
        {
            ["userLevelState"] = new JsonObject
            {
                ["userId"] = owner == "real" ? id : owner,
                ["userLevelState"] = new JsonObject { ["currentLevelPlaying"] = new JsonObject { ["levelId"] = levelId } },
            },
        };
        // Goes straight to the backend, past the game, so the second start finds a record the game
        // did not write. A refused write fails here and not later as lost progress.
        OffThread(() => _backend.Http.PutAsync(_backend.Db($"DB_Games/{id}", token), new StringContent(progress.ToJsonString()))).EnsureSuccessStatusCode();
        CommonData.app.Dispose();
        // Cleared so that the sign-in message of the first start cannot fail the check on the
        // second.
        _log.Clear();

        var (again, second) = StartGame();
        Assert.True(RunUntilFirstScreen(again, second), string.Join("\n", _log));

        // With the account kept in the folder there is no sign-in to wait for, so no such state is
        // on the stack.
        Assert.DoesNotContain(again.States, s => s is WaitForTask);
        Assert.DoesNotContain(_log, l => l.StartsWith("Signed in anonymously", StringComparison.Ordinal));
        Assert.Equal(kept, CommonData.currentGame != null);
    }

    /// <summary>
    /// The database file is overwritten with 8192 zero bytes in one case and left empty in the
    /// other.
    /// </summary>
    [Theory]
    [InlineData(8192)]
    [InlineData(0)]
    public void After_the_store_was_replaced_the_player_keeps_their_account_and_records(int damagedBytes)
    {
        var (manager, first) = StartGame();
        Assert.True(RunUntilFirstScreen(manager, first), string.Join("\n", _log));
        var id = CommonData.app!.Auth.CurrentUser!.UserId;
        // A name other than the default "Unnamed User" tells a restored profile from a newly
        // created one at the end.
        CommonData.currentUser!.data.name = "Wren";
        CommonData.currentUser.SaveData();
        WaitForQueuedWrites();
        CommonData.app.Dispose();
        // Must be set before the restart, which is when the damaged file is met.
        _backend.RecoverDamagedStore = true;
        OffThread(async () =>
        {
            // The write-ahead file goes too, as it could still hold pages of the old database. The
            // lambda returns true only because OffThread wants a result.
            await _backend.RestartAsync(() =>
            {
                File.WriteAllBytes(Path.Combine(_backend.DataDirectory, "quillrush.db"), new byte[damagedBytes]);
                File.Delete(Path.Combine(_backend.DataDirectory, "quillrush.db-wal"));
            });
            return true;
        });
        var recovery = _backend.Host.StoreRecovery!;
        // Gives the game the backend's way to restore an account. The setting is static, so
        // DisposeAsync sets it back to null.
        GameSettings.Current.EmbeddedStoreRecovery = new EmbeddedStoreRecovery(recovery.DamagedFile, recovery.MovedAt, _backend.Host.RestoreAccount);
        _log.Clear();

        var (again, second) = StartGame();
        Assert.True(RunUntilFirstScreen(again, second), string.Join("\n", _log));
        WaitForQueuedWrites();

        Assert.Equal(id, CommonData.app.Auth.CurrentUser?.UserId);
        Assert.DoesNotContain(_log, l => l.StartsWith("Could not find user", StringComparison.Ordinal));
        // The profile, inventory and tutorial records; a new player has no story progress yet.
        Assert.True(_log.Any(l => l.Contains("3 record(s) restored", StringComparison.Ordinal)), string.Join("\n", _log.Where(l => !l.StartsWith("Adding", StringComparison.Ordinal))));
        var token = OffThread(() => CommonData.app.Auth.GetIdTokenAsync())!;
        Assert.Equal("Wren", (string?)Read($"DB_Users/{id}", token)!["name"]);
        Assert.Equal(id, (string?)Read($"DB_Inventory/{id}", token)!["userId"]);
    }

    /// <summary>
    /// Preferences, levels and records all live in _folder, so a second call finds what the first
    /// one stored. _host is replaced on each call, and the helpers below drive the latest. Startup
    /// is pushed last, once the static data, the app and the probe it relies on are in place.
    /// </summary>
    private (StateManager Manager, FirstScreenProbe First) StartGame()
    {
        _host = new HeadlessHost(preferences: new Preferences(Path.Combine(_folder, "preferences.json")));
        DataFolder.Use(_folder);
        Inventory.Reset();
        LevelManager.Install(LevelManager.Load(Path.Combine(_folder, LevelManager.FileName), LevelManager.TemplatePath()));
        CommonData.Reset();
        var camera = new SceneObject("Main Camera", _host.Scene);
        CommonData.mainCamera = camera.AddComponent<CameraController>();
        CommonData.templates = new SceneObject("Services", _host.Scene).AddComponent(new TemplateList { menuScreens = GameScreens.All() });
        CommonData.app = new FirebaseApp(FirebaseSettings.ForBackend(_backend.Host.BaseAddress, BackendFixture.ApiKey), Path.Combine(_folder, "records"));
        var first = new FirstScreenProbe();
        Startup.FirstScreen = profile =>
        {
            first.Seen.Add(profile);
            return new FirstScreenState();
        };
        var manager = new StateManager(_host.Context);
        manager.PushState(new Startup());
        return (manager, first);
    }

    /// <summary>
    /// Alternates host frames and state updates for up to 20 s, with a short sleep to let
    /// background work proceed. Returns false on a timeout instead of throwing, so the caller can
    /// show the log.
    /// </summary>
    private bool RunUntilFirstScreen(StateManager manager, FirstScreenProbe first)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (first.Seen.Count == 0 && DateTime.UtcNow < deadline)
        {
            _host.RunFrame();
            manager.Update();
            Thread.Sleep(2);
        }

        return first.Seen.Count > 0;
    }

    /// <summary>
    /// Keeps pumping the main thread so that work posted there can finish. After 10 s it returns
    /// without failing, and the read that follows shows what is missing.
    /// </summary>
    private void WaitForQueuedWrites()
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (CommonData.app!.Database.PendingWriteCount > 0 && DateTime.UtcNow < deadline)
        {
            _host.MainThread.Pump();
            Thread.Sleep(10);
        }
    }

    /// <summary>
    /// A path without a record is answered with the JSON literal null, which parses to a C# null;
    /// an error status throws instead.
    /// </summary>
    private JsonNode? Read(string path, string token) =>
        JsonNode.Parse(OffThread(() => _backend.Http.GetStringAsync(_backend.Db(path, token))));

    // The test thread is the game's main thread here; awaiting on it would wait for a pump that never comes.
    private static T OffThread<T>(Func<Task<T>> work) => Task.Run(work).GetAwaiter().GetResult();

    private sealed class FirstScreenState : BaseState
    {
    }

    /// <summary>
    /// A first entry in Seen ends RunUntilFirstScreen; an entry may be null when there is no
    /// profile.
    /// </summary>
    private sealed class FirstScreenProbe
    {
        public List<UserData?> Seen { get; } = [];
    }
}
