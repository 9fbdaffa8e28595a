using System.Security.Cryptography;
using Quillrush.Server.Persistence;

namespace Quillrush.Server.Auth;

/// <summary>The signing key in use, and where a damaged one it replaced was moved (null when none was).</summary>
public sealed record SigningSecret(byte[] Key, string? DamagedFile);

/// <summary>The token signing secret: made on first run, then kept in the data folder readable by its owner only.</summary>
public static class SigningKey
{
    public const string FileName = "token-signing.key";
    public const int KeyBytes = 32;
    internal const string Damaged = "not a key of at least 32 bytes in base64";
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Loads the key, or makes it on a first run; refuses a damaged one.</summary>
    /// <exception cref="DamagedStoreException">The key file does not read.</exception>
    public static byte[] LoadOrCreate(string dataDirectory) => Open(dataDirectory).Key;

    /// <summary>Loads the key, or makes it on a first run.</summary>
    /// <param name="replaceDamaged">
    /// Move a key file that does not read aside and make a new one (every token signed before is then refused,
    /// refresh tokens stay good), instead of refusing to start.
    /// </param>
    /// <exception cref="DamagedStoreException">The key file does not read and <paramref name="replaceDamaged"/> is false.</exception>
    public static SigningSecret Open(string dataDirectory, bool replaceDamaged = false, ILogger? logger = null, TimeProvider? time = null)
    {
        var path = Path.Combine(dataDirectory, FileName);
        string? aside = null;
        if (File.Exists(path))
        {
            if (TryLoad(path) is { } existing)
            {
                return new SigningSecret(existing, null);
            }

            if (!replaceDamaged)
            {
                throw new DamagedStoreException(path, Damaged, "token signing key");
            }

            aside = DamagedFiles.MoveAside(path, (time ?? TimeProvider.System).GetUtcNow());
            logger?.LogError("The token signing key was damaged; it was moved to {DamagedFile} and a new key was made (signed-in players refresh their tokens)", aside);
        }

        var key = RandomNumberGenerator.GetBytes(KeyBytes);
        var temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            WriteOwnerOnly(temporary, Convert.ToBase64String(key));
            File.Move(temporary, path, overwrite: false);
            return new SigningSecret(key, aside);
        }
        catch (IOException) when (TryLoad(path) is { } raced)
        {
            // Another instance on the same folder won the race; use its key.
            return new SigningSecret(raced, aside);
        }
        finally
        {
            File.Delete(temporary);
        }
    }

    private static byte[]? TryLoad(string path)
    {
        if (!OperatingSystem.IsWindows() && File.GetUnixFileMode(path) != OwnerOnly)
        {
            File.SetUnixFileMode(path, OwnerOnly);
        }

        return Parse(File.ReadAllText(path));
    }

    /// <summary>The key kept as base64 text; null when it is not one.</summary>
    internal static byte[]? Parse(string text)
    {
        try
        {
            var key = Convert.FromBase64String(text.Trim());
            return key.Length >= KeyBytes ? key : null;
        }
        catch (FormatException)
        {
            return null;
        }
    }

    private static void WriteOwnerOnly(string path, string text)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            // Applies the mode as the file is created, leaving no moment with wider access;
            // setting this property on Windows throws.
            options.UnixCreateMode = OwnerOnly;
        }

        using var stream = new FileStream(path, options);
        using var writer = new StreamWriter(stream);
        writer.Write(text);
        writer.Flush();
        // Forces the bytes to disk before LoadOrCreate renames the file.
        stream.Flush(flushToDisk: true);
    }
}
