using Quillrush.Data;
using Quillrush.Engine.Core;
using Quillrush.Engine.Hosting;
using Quillrush.Engine.Scene;
using Quillrush.Model;
using Quillrush.Services;
using Quillrush.Services.Firebase;
using Quillrush.Services.Online;

namespace Quillrush.State;

/// <summary>
/// The start-up hub: signs the player in, fetches the four player records one child state at a time,
/// installs the configuration, then swaps itself for hero selection or the main menu.
/// </summary>
public sealed class Startup : BaseState
{
    private FirebaseAuth? _auth;
    private readonly List<(string Title, string Detail)> _notices = [];

    private static readonly HostSlot<Func<UserData?, BaseState>> FirstScreenSlot = new(() => profile => profile is { avatarId: < 0 } ? new CharacterSelect() : CharacterSelect.NextState());

    /// <summary>Where the sequence ends: hero selection for a player without a hero, else the main menu.</summary>
    public static Func<UserData?, BaseState> FirstScreen
    {
        get => FirstScreenSlot.Value;
        set => FirstScreenSlot.Value = value;
    }

    private FirebaseAuth Auth => _auth ?? throw new InvalidOperationException("Startup has not been initialized");

    private string? UserId => Auth.CurrentUser?.UserId;

    public override void Initialize()
    {
        Context.Clock.TimeScale = 1f;
        var app = CommonData.app ?? throw new InvalidOperationException("the remote-services application is not created");
        _auth = app.Auth;
        if (Auth.RestoredFromBackup)
        {
            _notices.Add(("Sign-in restored", "Its backup copy kept your account"));
        }

        if (GameSettings.Current.EmbeddedStoreRecovery is { } recovery)
        {
            RecoverRecords(app, recovery);
        }

        if (UserId is { } id)
        {
            manager.PushState(new FetchUserData(id));
            return;
        }

        var label = CommonData.localization?.GetLocalizedString(StringConstants.LabelSigningIn) ?? StringConstants.LabelSigningIn;
        manager.PushState(new WaitForTask(SignInAsync(), label, true));
    }

    public override void Resume(StateExitValue? results)
    {
        var source = results?.sourceState;
        if (source == typeof(WaitForTask))
        {
            if (UserId is { } id)
            {
                manager.PushState(new FetchUserData(id));
            }
            else
            {
                CommonData.isNotSignedIn = true;
                PushConfiguration();
            }
        }
        else if (source == typeof(FetchUserData))
        {
            manager.PushState(new FetchFtueEvents(UserIdOrFail()));
        }
        else if (source == typeof(FetchFtueEvents))
        {
            manager.PushState(new FetchGameData(UserIdOrFail()));
        }
        else if (source == typeof(FetchGameData))
        {
            manager.PushState(new FetchInventoryData(UserIdOrFail()));
        }
        else if (source == typeof(FetchInventoryData))
        {
            Analytics.Initialize();
            PushConfiguration();
        }
        else if (source == typeof(InitializeConfiguration))
        {
            Configure(results!.data as ConfigurationVersion);
        }
        else
        {
            throw new InvalidOperationException("Returned from unknown state: " + (source?.Name ?? "none"));
        }
    }

    private void Configure(ConfigurationVersion? installed)
    {
        if (installed == null)
        {
            // Only a damaged install can leave no bundle at all; without words there is no game to offer.
            Logger.Error("No configuration bundle could be installed.");
        }
        else
        {
            CommonData.configuration = new ConfigurationManager(installed.Number);
            CommonData.configuration.GetLevelGameConfigurations();
        }

        Analytics.Initialize();
        LaunchMainMenu();
    }

    private void LaunchMainMenu()
    {
        if (CommonData.configuration != null)
        {
            CommonData.wordRepo.SetupInBackground(CommonData.configuration);
        }

        if (CommonData.currentUser == null)
        {
            // Without a profile nothing can be played or saved; say why instead of showing an empty hero.
            CommonData.mainGame?.topMessageBar?.DisplayMessage(
                "Offline", "Could not reach the game's records. Check the connection and start the game again.");
        }

        foreach (var (title, detail) in _notices)
        {
            CommonData.mainGame?.topMessageBar?.DisplayMessage(title, detail);
        }

        StartGameServerServices();
        manager.SwapState(FirstScreen(CommonData.currentUser?.data));
    }

    /// <summary>The game-server client signs in in the background; the main menu does not wait for it, nor for the rewards.</summary>
    private void StartGameServerServices()
    {
        if (CommonData.mainGame?.NakamaServicesEnabled != true || CommonData.currentUser == null || CommonData.nakamaService != null)
        {
            return;
        }

        var host = new SceneObject("NakamaService", Context.Scene) { Persistent = true };
        CommonData.nakamaService = host.AddComponent<NakamaService>();
        CommonData.rewardManager = host.AddComponent<RewardManager>();
        CommonData.socialHub = host.AddComponent<SocialHub>();
    }

    /// <summary>
    /// The records database was replaced by an empty one: the account is registered again and this computer's
    /// copies of the four records are written back, so the player goes on where they were.
    /// </summary>
    private void RecoverRecords(FirebaseApp app, EmbeddedStoreRecovery recovery)
    {
        Auth.RegisterSessionWith(recovery.RestoreAccount);
        var restored = UserId is { } id ? app.Database.RestoreFromOfflineCopy(RecordPaths(id)) : 0;
        Logger.Error($"The records database was damaged and moved to {recovery.DamagedFile} at {recovery.MovedAt:O}; "
            + $"{restored} record(s) restored from this computer's copy");
        _notices.Add(("Records file repaired", restored > 0 ? "Your records were restored" : "It was damaged and starts anew"));
    }

    private static string[] RecordPaths(string id) =>
    [
        CommonData.DBUserTablePath + "/" + id, CommonData.DBGameTablePath + "/" + id,
        CommonData.DBInventoryTablePath + "/" + id, CommonData.DBFTUEUserEventTablePath + "/" + id,
    ];

    private void PushConfiguration() => manager.PushState(new InitializeConfiguration(CommonData.app!.Storage));

    private string UserIdOrFail() => UserId ?? throw new InvalidOperationException("the signed-in user went away during start-up");

    private async Task<string?> SignInAsync()
    {
        try
        {
            if (UserId is { } id)
            {
                return id;
            }

            var user = await Auth.SignInAnonymouslyAsync();
            return user.UserId;
        }
        catch (Exception e)
        {
            Logger.Error(e.Message);
            return null;
        }
    }
}
