using System.Text.Json;
using Quillrush.Engine.Core;
using Quillrush.Engine.Storage;
using Quillrush.Services.Firebase;

namespace Quillrush;

/// <summary>
/// The embedded backend's damaged store, moved aside at start; <paramref name="RestoreAccount"/> gives it back
/// the player's account (user id, refresh token) so the kept session still signs in.
/// </summary>
public sealed record EmbeddedStoreRecovery(string DamagedFile, DateTimeOffset MovedAt, Action<string, string> RestoreAccount);

/// <summary>
/// Addresses and keys the game reaches the outside with, in one file (data folder/settings.json).
/// Every field has a working default; an empty <see cref="backendUrl"/> means "start the embedded backend".
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";

    /// <summary>Base address of the records backend (ours or a Firebase-compatible one); empty = embedded.</summary>
    public string backendUrl = string.Empty;

    /// <summary>The backend's web API key: a public project identifier, not a secret.</summary>
    public string apiKey = "quillrush-local-key";

    public string storageBucket = "quillrush.appspot.com";

    public string feedbackEmail = "feedback@quillrush.example";

    public string privacyPolicyUrl = "https://quillrush.example/privacy";

    public string termsOfServiceUrl = "https://quillrush.example/terms";

    /// <summary>Seconds an interstitial house advert runs before it can be closed; 0 shows none.</summary>
    public float interstitialAdvertSeconds = 5f;

    /// <summary>Seconds a rewarded house advert must run to pay its reward; 0 shows none.</summary>
    public float rewardedAdvertSeconds = 15f;

    /// <summary>Whether online battles (the game server) are offered.</summary>
    public bool gameServerEnabled = true;

    /// <summary>The game server's host; empty = the records backend's host (our backend serves both).</summary>
    public string gameServerHost = string.Empty;

    /// <summary>The game server's port; 0 = the records backend's port, or 7350 beside a Firebase project.</summary>
    public int gameServerPort;

    /// <summary>The game server's key: a shared client identifier sent at sign-in, not a secret.</summary>
    public string gameServerKey = "7f25d01b3ae64c08fd71";

    /// <summary>A Firebase project's database address; when set, the game talks to that project instead of a backend of ours.</summary>
    public string firebaseDatabaseUrl = string.Empty;

    public static GameSettings Current { get; set; } = new();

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
        return FirebaseSettings.ForBackend(address, apiKey, storageBucket);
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

    /// <summary>Reads the settings file; a missing file gives the defaults, a damaged one is reported and ignored.</summary>
    public static GameSettings Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path))
        {
            return new GameSettings();
        }

        try
        {
            return JsonUtility.FromJson<GameSettings>(File.ReadAllText(path));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Logger.Error($"Settings file {path} is unreadable, using defaults: {e.Message}");
            return new GameSettings();
        }
    }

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

    public void Apply()
    {
        StringConstants.PrivacyPolicyURL = privacyPolicyUrl;
        StringConstants.TermsAndServicesURL = termsOfServiceUrl;
    }
}
