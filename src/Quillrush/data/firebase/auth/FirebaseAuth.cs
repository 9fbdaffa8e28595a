using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillrush.Engine.Core;

namespace Quillrush.Services.Firebase;

/// <summary>
/// Anonymous sign-in with the ID token kept fresh. The user id and refresh token survive restarts
/// in the <see cref="SessionVault"/>; the ID token lives only in memory. No token is ever logged.
/// </summary>
public sealed class FirebaseAuth
{
    /// <summary>Tokens are renewed this long before they expire (or at half their life if that is shorter).</summary>
    public static readonly TimeSpan RefreshMargin = TimeSpan.FromMinutes(5);

    private static readonly string[] SessionEndingErrors =
        ["INVALID_REFRESH_TOKEN", "TOKEN_EXPIRED", "USER_DISABLED", "USER_NOT_FOUND"];

    private readonly HttpClient _http;
    private readonly FirebaseSettings _settings;
    private readonly SessionVault _vault;
    private readonly TimeProvider _time;
    private readonly SemaphoreSlim _gate = new(1, 1);
    private StoredSession? _session;
    private string? _idToken;
    private DateTimeOffset _renewAt;

    public FirebaseAuth(HttpClient http, FirebaseSettings settings, SessionVault vault, TimeProvider time)
    {
        _http = http;
        _settings = settings;
        _vault = vault;
        _time = time;
        _session = vault.Load();
    }

    public FirebaseUser? CurrentUser => _session is { } session ? new FirebaseUser(session.UserId) : null;

    /// <summary>True when the saved sign-in was damaged and its backup copy kept the player's account.</summary>
    public bool RestoredFromBackup => _vault.RestoredFromBackup;

    /// <summary>
    /// Hands the kept user id and refresh token to <paramref name="register"/>: the embedded backend, after it
    /// had to replace a damaged store, takes the account back so the player signs in as before.
    /// </summary>
    public void RegisterSessionWith(Action<string, string> register)
    {
        if (_session is { } session)
        {
            register(session.UserId, session.RefreshToken);
        }
    }

    public async Task<FirebaseUser> SignInAnonymouslyAsync(CancellationToken ct = default)
    {
        await _gate.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            if (_session is not null)
            {
                return CurrentUser!;
            }

            var url = $"{_settings.AuthBaseUrl.TrimEnd('/')}/accounts:signUp?key={Uri.EscapeDataString(_settings.ApiKey)}";
            var reply = await PostAsync(url, new StringContent("{\"returnSecureToken\":true}", System.Text.Encoding.UTF8, "application/json"), ct)
                .ConfigureAwait(false);
            Accept(Field(reply, "localId"), Field(reply, "refreshToken"), Field(reply, "idToken"), Field(reply, "expiresIn"));
            Logger.Debug("Signed in anonymously as " + _session!.UserId);
            return CurrentUser!;
        }
        finally
        {
            _gate.Release();
        }
    }

    /// <summary>A valid ID token, renewed when it is about to expire; null when nobody is signed in.</summary>
    public async Task<string?> GetIdTokenAsync(bool forceRefresh = false, CancellationToken ct = default)
    {
        await _gate.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            if (_session is null)
            {
                return null;
            }

            if (forceRefresh || _idToken is null || _time.GetUtcNow() >= _renewAt)
            {
                await RefreshAsync(_session, ct).ConfigureAwait(false);
            }

            return _idToken;
        }
        finally
        {
            _gate.Release();
        }
    }

    /// <summary>Forgets the user here and on disk.</summary>
    public void SignOut()
    {
        _session = null;
        _idToken = null;
        _vault.Clear();
    }

    private async Task RefreshAsync(StoredSession session, CancellationToken ct)
    {
        var url = $"{_settings.TokenBaseUrl.TrimEnd('/')}/token?key={Uri.EscapeDataString(_settings.ApiKey)}";
        var form = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["grant_type"] = "refresh_token",
            ["refresh_token"] = session.RefreshToken,
        });
        JsonNode reply;
        try
        {
            reply = await PostAsync(url, form, ct).ConfigureAwait(false);
        }
        catch (FirebaseRequestException e) when (EndsSession(e))
        {
            // The account or its refresh token is gone for good: a fresh sign-up is the only way on.
            Logger.Error("The saved sign-in was refused (" + e.Message + "); signing out");
            SignOut();
            throw;
        }

        Accept(Field(reply, "user_id"), Field(reply, "refresh_token"), Field(reply, "id_token"), Field(reply, "expires_in"));
    }

    /// <summary>
    /// Only a verdict on the account itself forgets it; a wrong API key or other set-up fault must not
    /// cost the player the anonymous identity that owns their records.
    /// </summary>
    private static bool EndsSession(FirebaseRequestException refusal) =>
        SessionEndingErrors.Any(code => refusal.Message.Contains(code, StringComparison.Ordinal));

    private void Accept(string userId, string refreshToken, string idToken, string expiresIn)
    {
        if (!long.TryParse(expiresIn, NumberStyles.None, CultureInfo.InvariantCulture, out var seconds))
        {
            throw new FirebaseRequestException(200, "sign-in reply has an unreadable token lifetime");
        }

        var lifetime = TimeSpan.FromSeconds(seconds);
        var margin = lifetime / 2 < RefreshMargin ? lifetime / 2 : RefreshMargin;
        _idToken = idToken;
        _renewAt = _time.GetUtcNow() + lifetime - margin;
        var session = new StoredSession(userId, refreshToken);
        if (session != _session)
        {
            _session = session;
            _vault.Save(session);
        }
    }

    private async Task<JsonNode> PostAsync(string url, HttpContent content, CancellationToken ct)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = content };
        using var response = await FirebaseHttp.SendAsync(_http, request, HttpCompletionOption.ResponseContentRead, ct).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
        {
            throw await FirebaseHttp.RefusalAsync(response, ct).ConfigureAwait(false);
        }

        try
        {
            return JsonNode.Parse(await response.Content.ReadAsStringAsync(ct).ConfigureAwait(false))
                ?? throw new JsonException("empty reply");
        }
        catch (JsonException e)
        {
            throw new FirebaseRequestException((int)response.StatusCode, "unreadable sign-in reply: " + e.Message);
        }
    }

    private static string Field(JsonNode reply, string name) =>
        reply[name] is JsonValue value && value.TryGetValue<string>(out var text) && text.Length > 0
            ? text
            : throw new FirebaseRequestException(200, $"sign-in reply lacks \"{name}\"");
}
