using Quillrush.Utilities;

namespace Quillrush.Services.Firebase;

/// <summary>
/// The remote-services application: one HTTP client shared by sign-in, database and storage, with
/// the session, offline cache and write queue kept under one folder.
/// </summary>
public sealed class FirebaseApp : IDisposable
{
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(15);

    private readonly HttpClient _http;

    /// <param name="handler">The HTTP stack; tests may pass their own.</param>
    public FirebaseApp(FirebaseSettings settings, string persistenceFolder, HttpMessageHandler? handler = null, TimeProvider? time = null)
    {
        time ??= TimeProvider.System;
        PrivateFolder.Ensure(persistenceFolder);
        Settings = settings;
        handler ??= new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) };
        if (settings.BackendNodes.Count > 1)
        {
            handler = new NodeFailover(settings.BackendNodes, handler);
        }

        _http = new HttpClient(handler)
        {
            Timeout = RequestTimeout,
        };
        Auth = new FirebaseAuth(_http, settings, new SessionVault(SessionFolder(persistenceFolder)), time);
        Database = new FirebaseDatabase(new DatabaseTransport(_http, settings, Auth), Path.Combine(persistenceFolder, "database"), time);
        Storage = new FirebaseStorage(_http, settings, Auth);
    }

    public FirebaseSettings Settings { get; }

    /// <summary>True when a sign-in was saved in <paramref name="persistenceFolder"/> (readable or not).</summary>
    public static bool HasSavedSignIn(string persistenceFolder) => SessionVault.HasSavedSession(SessionFolder(persistenceFolder));

    private static string SessionFolder(string persistenceFolder) => Path.Combine(persistenceFolder, "session");

    public FirebaseAuth Auth { get; }

    public FirebaseDatabase Database { get; }

    public FirebaseStorage Storage { get; }

    public void Dispose()
    {
        Database.Dispose();
        _http.Dispose();
    }
}
