namespace Quillrush.Services.Firebase;

/// <summary>
/// Where sign-in, the realtime database and storage are reached. Every address is a plain setting,
/// so the game talks the same way to our backend or to a Firebase project.
/// </summary>
public sealed record FirebaseSettings
{
    public const string DefaultApiKey = "quillrush-local-key";
    public const string DefaultBucket = "quillrush.appspot.com";
    public const string DefaultBackendUrl = "http://127.0.0.1:9400/";

    /// <summary>The web API key: a public project identifier, not a secret.</summary>
    public string ApiKey { get; init; } = DefaultApiKey;

    /// <summary>Base of accounts:signUp (Identity Toolkit v1).</summary>
    public string AuthBaseUrl { get; init; } = DefaultBackendUrl + "identitytoolkit/v1";

    /// <summary>Base of the token refresh (Secure Token v1).</summary>
    public string TokenBaseUrl { get; init; } = DefaultBackendUrl + "securetoken/v1";

    /// <summary>Root of the database: a node is {DatabaseBaseUrl}/{path}.json.</summary>
    public string DatabaseBaseUrl { get; init; } = DefaultBackendUrl + "db";

    /// <summary>Base of storage downloads: {StorageBaseUrl}/b/{bucket}/o/{name}.</summary>
    public string StorageBaseUrl { get; init; } = DefaultBackendUrl + "storage/v0";

    public string Bucket { get; init; } = DefaultBucket;

    /// <summary>The nodes of our backend serving the same records, the one of the addresses above first, tried in turn when the one in use cannot be reached; empty for one backend.</summary>
    public IReadOnlyList<Uri> BackendNodes { get; init; } = [];

    /// <summary>Our backend's layout below one base address.</summary>
    public static FirebaseSettings ForBackend(Uri baseAddress, string apiKey = DefaultApiKey, string bucket = DefaultBucket,
        IReadOnlyList<Uri>? fallbacks = null)
    {
        var root = baseAddress.AbsoluteUri.TrimEnd('/') + "/";
        return new FirebaseSettings
        {
            ApiKey = apiKey,
            AuthBaseUrl = root + "identitytoolkit/v1",
            TokenBaseUrl = root + "securetoken/v1",
            DatabaseBaseUrl = root + "db",
            StorageBaseUrl = root + "storage/v0",
            Bucket = bucket,
            BackendNodes = fallbacks is { Count: > 0 } ? [new Uri(root), .. fallbacks] : [],
        };
    }

    /// <summary>A Firebase project: the public service addresses and the project's database address.</summary>
    public static FirebaseSettings ForFirebaseProject(string apiKey, string databaseUrl, string bucket) => new()
    {
        ApiKey = apiKey,
        AuthBaseUrl = "https://identitytoolkit.googleapis.com/v1",
        TokenBaseUrl = "https://securetoken.googleapis.com/v1",
        DatabaseBaseUrl = databaseUrl.TrimEnd('/'),
        StorageBaseUrl = "https://firebasestorage.googleapis.com/v0",
        Bucket = bucket,
    };
}
