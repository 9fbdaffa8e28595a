using System.Text.Json;
using Quillrush.Engine.Core;
using Quillrush.Engine.Hosting;
using Quillrush.Engine.Storage;
using Quillrush.Services.Firebase;

namespace Quillrush;

/// <summary>
/// The embedded backend's damaged store, moved aside at start; <paramref name="RestoreAccount"/> gives it back
/// the player's account (user id, refresh token) so the kept session still signs in.
/// </summary>
public sealed record EmbeddedStoreRecovery(string DamagedFile, DateTimeOffset MovedAt, Action<string, string> RestoreAccount);

/// <summary>
/// Addresses and keys the game reaches the outside with, in one file (config folder/settings.json).
/// Every field has a working default; an empty <see cref="backendUrl"/> means "start the embedded backend".
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";

    /// <summary>Base address of the records backend (ours or a Firebase-compatible one); empty = embedded.</summary>
    public string backendUrl = string.Empty;

    /// <summary>
    /// More nodes of the same backend cluster (base addresses like <see cref="backendUrl"/>), tried in turn when the
    /// one in use cannot be reached; empty (the default) keeps to <see cref="backendUrl"/>.
    /// </summary>
    public string[] backendFallbacks = [];

    /// <summary>The backend's web API key: a public project identifier, not a secret.</summary>
    public string apiKey = "quillrush-local-key";

    public string storageBucket = "quillrush.appspot.com";

    /// <summary>Where feedback mail goes; empty leaves the address to the player's mail program.</summary>
    public string feedbackEmail = string.Empty;

    /// <summary>The policy pages; empty opens the pages shipped in content/policies.</summary>
    public string privacyPolicyUrl = string.Empty;

    public string termsOfServiceUrl = string.Empty;

    /// <summary>Seconds an interstitial house advert runs before it can be closed; 0 shows none.</summary>
    public float interstitialAdvertSeconds = 5f;

    /// <summary>Seconds a rewarded house advert must run to pay its reward; 0 shows none.</summary>
    public float rewardedAdvertSeconds = 15f;

    /// <summary>Battles and minutes of a new player's start without any interstitial.</summary>
    public int interstitialFreeBattles = 3;

    public int interstitialFreeMinutes = 15;

    /// <summary>After that, at most one interstitial in this many battles and minutes.</summary>
    public int interstitialEveryBattles = 3;

    public int interstitialGapMinutes = 5;

    /// <summary>Whether online battles (the game server) are offered.</summary>
    public bool gameServerEnabled = true;

    /// <summary>The game server's host; empty = the records backend's host (our backend serves both).</summary>
    public string gameServerHost = string.Empty;

    /// <summary>The game server's port; 0 = the records backend's port, or 7350 beside a Firebase project.</summary>
    public int gameServerPort;

    /// <summary>
    /// More game servers of the same cluster ("host:port" each), tried in turn after the one above when the one in use
    /// stops answering; empty (the default) keeps to that one.
    /// </summary>
    public string[] gameServerFallbacks = [];

    /// <summary>The game server's key: a shared client identifier sent at sign-in, not a secret.</summary>
    public string gameServerKey = "7f25d01b3ae64c08fd71";

    /// <summary>What the console shows, from this level up: debug, info, warning or error (the log file keeps everything).</summary>
    public string logLevel = "warning";

    /// <summary>A Firebase project's database address; when set, the game talks to that project instead of a backend of ours.</summary>
    public string firebaseDatabaseUrl = string.Empty;

    private static readonly HostSlot<GameSettings> CurrentSlot = new(() => new());

    public static GameSettings Current
    {
        get => CurrentSlot.Value;
        set => CurrentSlot.Value = value;
    }

    public bool UsesEmbeddedBackend => string.IsNullOrWhiteSpace(backendUrl) && string.IsNullOrWhiteSpace(firebaseDatabaseUrl);

    /// <summary>Where the embedded backend listens in this run (set when it starts; never saved).</summary>
    public Uri? EmbeddedBackendAddress { get; set; }

    /// <summary>Set for this run when the embedded backend found its store damaged and started an empty one; never saved.</summary>
    public EmbeddedStoreRecovery? EmbeddedStoreRecovery { get; set; }

    /// <summary>
    /// Set for this run when the embedded backend replaced a damaged signing key: a game-server session saved
    /// before is refused, so the game signs in to the game server anew. Never saved.
    /// </summary>
    public bool EmbeddedSigningKeyReplaced { get; set; }

    /// <summary>The addresses the records client uses.</summary>
    public FirebaseSettings ToFirebaseSettings()
    {
        if (!string.IsNullOrWhiteSpace(firebaseDatabaseUrl))
        {
            return FirebaseSettings.ForFirebaseProject(apiKey, firebaseDatabaseUrl, storageBucket);
        }

        var address = UsesEmbeddedBackend
            ? EmbeddedBackendAddress ?? throw new InvalidOperationException("the embedded backend has not started")
            : new Uri(backendUrl);
        return FirebaseSettings.ForBackend(address, apiKey, storageBucket, UsesEmbeddedBackend ? null : [.. backendFallbacks.Select(url => new Uri(url))]);
    }

    /// <summary>Host and port of the game server: the backend's own unless set.</summary>
    public (string Host, int Port) GameServerAddress()
    {
        var backend = UsesEmbeddedBackend ? EmbeddedBackendAddress : string.IsNullOrWhiteSpace(backendUrl) ? null : new Uri(backendUrl);
        var host = !string.IsNullOrWhiteSpace(gameServerHost) ? gameServerHost : backend?.Host ?? "127.0.0.1";
        var port = gameServerPort > 0 ? gameServerPort : backend?.Port ?? DefaultGameServerPort;
        return (host, port);
    }

    public const int DefaultGameServerPort = 7350;

    /// <summary>Every game server to try, in order: <see cref="GameServerAddress"/> first, then <see cref="gameServerFallbacks"/>.</summary>
    public IReadOnlyList<(string Host, int Port)> GameServerAddresses() =>
        [GameServerAddress(), .. gameServerFallbacks.Select(text => HostAndPort(text)!.Value)];

    /// <summary>"host:port" read as both, or null when it is not one.</summary>
    private static (string Host, int Port)? HostAndPort(string text) =>
        Uri.TryCreate("http://" + text.Trim(), UriKind.Absolute, out var uri) && uri.PathAndQuery == "/" && !uri.IsDefaultPort && uri.Port > 0
            ? (uri.Host, uri.Port)
            : null;

    /// <summary>
    /// Reads the settings file; a missing file gives the defaults, a damaged one is reported and ignored, and each
    /// setting that is unreadable or invalid is reported in one line and keeps its default while the others apply.
    /// </summary>
    public static GameSettings Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path))
        {
            return new GameSettings();
        }

        try
        {
            return SettingsFile.Read(File.ReadAllText(path), path);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Logger.Error($"Settings file {path} is unreadable, using defaults: {e.Message}");
            return new GameSettings();
        }
    }

    /// <summary>Why a setting's value cannot be used, or null; the field keeps its default then.</summary>
    internal string? Problem(string field) => field switch
    {
        nameof(backendUrl) or nameof(firebaseDatabaseUrl) => IsWebAddressOrEmpty((string)typeof(GameSettings).GetField(field)!.GetValue(this)!)
            ? null : "is not an http or https address",
        nameof(backendFallbacks) => backendFallbacks.All(url => url is not null && !string.IsNullOrWhiteSpace(url) && IsWebAddressOrEmpty(url))
            ? null : "holds an address that is not http or https",
        nameof(gameServerPort) => gameServerPort is >= 0 and <= 65535 ? null : "is not a port from 0 to 65535",
        nameof(gameServerFallbacks) => gameServerFallbacks.All(text => text is not null && HostAndPort(text) is not null)
            ? null : "holds an address that is not host:port",
        nameof(interstitialAdvertSeconds) => IsSeconds(interstitialAdvertSeconds) ? null : "is not a number of seconds from 0",
        nameof(rewardedAdvertSeconds) => IsSeconds(rewardedAdvertSeconds) ? null : "is not a number of seconds from 0",
        nameof(logLevel) => Logger.TryParseLevel(logLevel, out _) ? null : "is not debug, info, warning or error",
        _ => null,
    };

    private static bool IsWebAddressOrEmpty(string text) => string.IsNullOrWhiteSpace(text)
        || (Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps));

    private static bool IsSeconds(float seconds) => float.IsFinite(seconds) && seconds >= 0;

    /// <summary>Writes the defaults once, so players and testers can see what can be set.</summary>
    public static void WriteDefaultsIfMissing(string folder)
    {
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path))
        {
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(new GameSettings(), new JsonSerializerOptions(JsonUtility.Options) { WriteIndented = true }));
        }
    }

    public Extras.AdvertLengths AdvertLengths => new(interstitialAdvertSeconds, rewardedAdvertSeconds);

    public Extras.AdvertPacing AdvertPacing => new(interstitialFreeBattles, interstitialFreeMinutes, interstitialEveryBattles, interstitialGapMinutes);

    public void Apply()
    {
        StringConstants.PrivacyPolicyURL = Extras.PolicyPages.Or(privacyPolicyUrl, Extras.PolicyPages.Privacy);
        StringConstants.TermsAndServicesURL = Extras.PolicyPages.Or(termsOfServiceUrl, Extras.PolicyPages.Terms);
    }
}
