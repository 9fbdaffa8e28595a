using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Quillrush.Engine.Core;
using Quillrush.Engine.Storage;

namespace Quillrush.Services.Firebase;

/// <summary>The signed-in user kept across runs: a user id and its refresh token.</summary>
public sealed record StoredSession(string UserId, string RefreshToken);

/// <summary>
/// Keeps the session encrypted at rest (AES-GCM) with a random key in a separate owner-only file, twice: a
/// main copy and a backup copy, each with its own key, each written atomically. Losing or damaging any one
/// file leaves the other copy readable, so the player keeps the account that owns their records; only when
/// both copies are gone does the player sign up anew.
/// </summary>
public sealed class SessionVault
{
    private const string MainFile = "session.bin";
    private const string BackupFile = "session-backup.bin";
    private const int KeyBytes = 32;
    /// <summary>
    /// A sealed file holds nonce, tag, then ciphertext: bytes 0-11, 12-27 and 28 onward, so 100
    /// bytes of JSON make a 128-byte file. Open and Seal must agree on this order.
    /// </summary>
    private const int NonceBytes = 12;
    private const int TagBytes = 16;
    /// <summary>
    /// Authenticated with the ciphertext but not stored in the file, so changing this text makes
    /// existing sealed files fail to decrypt.
    /// </summary>
    private static readonly byte[] AssociatedData = Encoding.UTF8.GetBytes("quillrush-session-v1");
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly SealedCopy _main;
    private readonly SealedCopy _backup;

    public SessionVault(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
        }
        else
        {
            Directory.CreateDirectory(folder, OwnerOnly | UnixFileMode.UserExecute);
        }

        _main = new SealedCopy(Path.Combine(folder, MainFile), Path.Combine(folder, "session.key"));
        _backup = new SealedCopy(Path.Combine(folder, BackupFile), Path.Combine(folder, "session-backup.key"));
    }

    /// <summary>True when either copy of a session was written in <paramref name="folder"/>, readable or not.</summary>
    public static bool HasSavedSession(string folder) =>
        File.Exists(Path.Combine(folder, MainFile)) || File.Exists(Path.Combine(folder, BackupFile));

    /// <summary>True once <see cref="Load"/> had to take the session from the backup copy.</summary>
    public bool RestoredFromBackup { get; private set; }

    public StoredSession? Load()
    {
        var (main, mainFault) = _main.Open();
        var (backup, backupFault) = _backup.Open();
        if (main is not null)
        {
            // Records compare by value, so this catches a backup that is null as well as one
            // holding an older user id or token.
            if (backup != main)
            {
                Logger.Warning($"The backup copy of the saved sign-in was {backupFault ?? "missing or out of date"}; it is written again");
                _backup.Seal(main);
            }

            return main;
        }

        if (backup is not null)
        {
            Logger.Error($"The saved sign-in was {mainFault ?? "missing"}; it was restored from its backup copy");
            RestoredFromBackup = true;
            _main.Seal(backup);
            return backup;
        }

        // Two null faults mean nothing was ever written, as on a first run, and Load returns null
        // without logging.
        if (mainFault is not null || backupFault is not null)
        {
            Logger.Error($"The saved sign-in could not be read ({mainFault ?? "missing"}, backup {backupFault ?? "missing"}) and is discarded; signing up anew");
            Clear();
        }

        return null;
    }

    /// <summary>
    /// Main goes first: if the run stops between the two writes, the next Load finds the newer
    /// session there and brings the backup up to date.
    /// </summary>
    public void Save(StoredSession session)
    {
        _main.Seal(session);
        _backup.Seal(session);
    }

    public void Clear()
    {
        _main.Delete();
        _backup.Delete();
    }

    /// <summary>One encrypted copy of the session and the file holding its key.</summary>
    private sealed class SealedCopy(string sealedPath, string keyPath)
    {
        /// <summary>The session, or why this copy cannot give one (null fault when it was never written).</summary>
        public (StoredSession? Session, string? Fault) Open()
        {
            if (!File.Exists(sealedPath))
            {
                // A key without its sealed file counts as a lost copy; with neither file present
                // there is no fault.
                return (null, File.Exists(keyPath) ? "missing" : null);
            }

            try
            {
                var sealedBytes = File.ReadAllBytes(sealedPath);
                // The length check keeps the array size below from going negative. Exactly 28
                // bytes passes, but the empty plaintext then fails as JSON.
                if (!File.Exists(keyPath) || sealedBytes.Length < NonceBytes + TagBytes)
                {
                    throw new CryptographicException("the session file is truncated or its key is missing");
                }

                var plain = new byte[sealedBytes.Length - NonceBytes - TagBytes];
                using (var aes = new AesGcm(File.ReadAllBytes(keyPath), TagBytes))
                {
                    // Throws if the key, nonce, tag, ciphertext or associated data do not match,
                    // so nothing altered gets as far as the JSON parser.
                    aes.Decrypt(sealedBytes.AsSpan(0, NonceBytes), sealedBytes.AsSpan(NonceBytes + TagBytes),
                        sealedBytes.AsSpan(NonceBytes, TagBytes), plain, AssociatedData);
                }

                var session = JsonSerializer.Deserialize<StoredSession>(plain);
                return session is { UserId.Length: > 0, RefreshToken.Length: > 0 }
                    ? (session, null)
                    : (null, "damaged (it holds no user)");
            }
            catch (Exception e) when (e is CryptographicException or JsonException or IOException or UnauthorizedAccessException or ArgumentException)
            {
                // The fault ends up in the log, so it carries just the exception's type name.
                return (null, $"damaged ({e.GetType().Name})");
            }
        }

        public void Seal(StoredSession session)
        {
            var plain = JsonSerializer.SerializeToUtf8Bytes(session);
            var sealedBytes = new byte[NonceBytes + TagBytes + plain.Length];
            var nonce = sealedBytes.AsSpan(0, NonceBytes);
            // The key is reused across saves, and AES-GCM breaks down if a nonce repeats under one
            // key, so each seal draws a new one. The span writes it straight into the file buffer.
            RandomNumberGenerator.Fill(nonce);
            using (var aes = new AesGcm(LoadOrCreateKey(), TagBytes))
            {
                aes.Encrypt(nonce, plain, sealedBytes.AsSpan(NonceBytes + TagBytes), sealedBytes.AsSpan(NonceBytes, TagBytes), AssociatedData);
            }

            CryptographicOperations.ZeroMemory(plain);
            AtomicFile.WriteAllBytes(sealedPath, sealedBytes);
        }

        /// <summary>
        /// Failure is logged, not thrown, so Clear still goes on to the other copy. The key file
        /// stays and the next Seal reuses it.
        /// </summary>
        public void Delete()
        {
            try
            {
                File.Delete(sealedPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Logger.Error($"Could not delete the saved sign-in: {e.Message}");
            }
        }

        private byte[] LoadOrCreateKey()
        {
            if (File.Exists(keyPath))
            {
                var existing = File.ReadAllBytes(keyPath);
                if (existing.Length == KeyBytes)
                {
                    return existing;
                }

                Logger.Error("The session key file has the wrong size; a new key is made");
            }

            var key = RandomNumberGenerator.GetBytes(KeyBytes);
            var temporary = keyPath + ".tmp";
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = OwnerOnly;
            }

            // UnixCreateMode takes effect only when the file is created, so a leftover temporary
            // file would keep its old permissions.
            File.Delete(temporary);
            using (var stream = new FileStream(temporary, options))
            {
                stream.Write(key);
                stream.Flush(flushToDisk: true);
            }

            // The key is flushed to disk before the rename, so keyPath does not end up with a
            // half-written key, and it is in place before Seal writes data that depends on it.
            File.Move(temporary, keyPath, overwrite: true);
            return key;
        }
    }
}
