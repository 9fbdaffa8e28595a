/*
 * Seals the session into one file and opens it again with a key read from a second file. Save
 * serializes the session, gets the key from LoadOrCreateKey, which makes one when none of the
 * right size exists, and replaces the session file. Load reverses this and treats unusable content
 * as no session, calling Clear to delete it. Both sides depend on the same byte layout, tag size
 * and associated data.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Quillrush.Engine.Core;
using Quillrush.Engine.Storage;

namespace Quillrush.Services.Firebase;

/// <summary>The signed-in user kept across runs: a user id and its refresh token.</summary>
public sealed record StoredSession(string UserId, string RefreshToken);

/// <summary>
/// Keeps the session encrypted at rest (AES-GCM) with a random key in a separate owner-only file.
/// A damaged or undecryptable session is reported and forgotten, so the player simply signs up anew.
/// </summary>
public sealed class SessionVault
{
    private const int KeyBytes = 32;
    private const int NonceBytes = 12;
    private const int TagBytes = 16;
    /// <summary>
    /// Authenticated but not stored in the file: Decrypt fails unless it gets the same bytes
    /// Encrypt had, so changing this text makes sessions already saved unreadable.
    /// </summary>
    private static readonly byte[] AssociatedData = Encoding.UTF8.GetBytes("quillrush-session-v1");
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly string _keyPath;
    private readonly string _sessionPath;

    public SessionVault(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
        }
        else
        {
            // A folder needs the execute bit to be entered, which the file mode OwnerOnly leaves
            // out.
            Directory.CreateDirectory(folder, OwnerOnly | UnixFileMode.UserExecute);
        }

        _keyPath = Path.Combine(folder, "session.key");
        _sessionPath = Path.Combine(folder, "session.bin");
    }

    public StoredSession? Load()
    {
        if (!File.Exists(_sessionPath))
        {
            return null;
        }

        try
        {
            var sealedBytes = File.ReadAllBytes(_sessionPath);
            // The shortest acceptable file is 12 + 16 = 28 bytes; the check keeps the array length
            // computed below from going negative.
            if (!File.Exists(_keyPath) || sealedBytes.Length < NonceBytes + TagBytes)
            {
                throw new CryptographicException("the session file is truncated or its key is missing");
            }

            var plain = new byte[sealedBytes.Length - NonceBytes - TagBytes];
            using (var aes = new AesGcm(File.ReadAllBytes(_keyPath), TagBytes))
            {
                // The file holds nonce, tag, then ciphertext: a 128-byte file has its nonce at 0,
                // its tag at 12 and 100 bytes of ciphertext from 28. A wrong key or altered byte
                // throws here.
                aes.Decrypt(sealedBytes.AsSpan(0, NonceBytes), sealedBytes.AsSpan(NonceBytes + TagBytes),
                    sealedBytes.AsSpan(NonceBytes, TagBytes), plain, AssociatedData);
            }

            var session = JsonSerializer.Deserialize<StoredSession>(plain);
            // JSON that parses may still be null or lack a value, so both strings must be
            // non-empty.
            if (session is not { UserId.Length: > 0, RefreshToken.Length: > 0 })
            {
                throw new JsonException("the session has no user");
            }

            return session;
        }
        catch (Exception e) when (e is CryptographicException or JsonException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            Logger.Error($"The saved sign-in could not be read and is discarded ({e.GetType().Name}); signing up anew");
            Clear();
            return null;
        }
    }

    /// <summary>
    /// Unlike Load, lets file errors reach the caller.
    /// </summary>
    public void Save(StoredSession session)
    {
        var plain = JsonSerializer.SerializeToUtf8Bytes(session);
        var sealedBytes = new byte[NonceBytes + TagBytes + plain.Length];
        var nonce = sealedBytes.AsSpan(0, NonceBytes);
        // A fresh nonce for each save, since AES-GCM loses its protection when a nonce repeats
        // under one key.
        RandomNumberGenerator.Fill(nonce);
        using (var aes = new AesGcm(LoadOrCreateKey(), TagBytes))
        {
            aes.Encrypt(nonce, plain, sealedBytes.AsSpan(NonceBytes + TagBytes), sealedBytes.AsSpan(NonceBytes, TagBytes), AssociatedData);
        }

        CryptographicOperations.ZeroMemory(plain);
        AtomicFile.WriteAllBytes(_sessionPath, sealedBytes);
    }

    /// <summary>
    /// Removes only the session; the key file stays and the next Save reuses it.
    /// </summary>
    public void Clear()
    {
        try
        {
            File.Delete(_sessionPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Error($"Could not delete the saved sign-in: {e.Message}");
        }
    }

    private byte[] LoadOrCreateKey()
    {
        if (File.Exists(_keyPath))
        {
            var existing = File.ReadAllBytes(_keyPath);
            if (existing.Length == KeyBytes)
            {
                return existing;
            }

            Logger.Error("The session key file has the wrong size; a new key is made");
        }

        // A new key cannot open a session sealed with the former one; Save then overwrites that
        // session, and Load discards it if the write never happens.
        var key = RandomNumberGenerator.GetBytes(KeyBytes);
        var temporary = _keyPath + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = OwnerOnly;
        }

        // UnixCreateMode applies only when the file is created, so a leftover temporary file would
        // keep its own mode.
        File.Delete(temporary);
        using (var stream = new FileStream(temporary, options))
        {
            stream.Write(key);
            // Forces the bytes to disk before the rename, so the key's final name does not come to
            // stand for a half-written file.
            stream.Flush(flushToDisk: true);
        }

        File.Move(temporary, _keyPath, overwrite: true);
        return key;
    }
}
