using System.Security.Cryptography;
using Quillrush.Server.Persistence;

namespace Quillrush.Server.Auth;

/// <summary>The token signing secret: made on first run, then kept in the data folder readable by its owner only.</summary>
public static class SigningKey
{
    public const string FileName = "token-signing.key";
    private const int KeyBytes = 32;
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <param name="replaceDamaged">
    /// Move a key file that does not read aside and make a new one (every token signed before is then refused,
    /// refresh tokens stay good), instead of refusing to start.
    /// </param>
    /// <exception cref="DamagedStoreException">The key file does not read and <paramref name="replaceDamaged"/> is false.</exception>
    public static byte[] LoadOrCreate(string dataDirectory, bool replaceDamaged = false, ILogger? logger = null, TimeProvider? time = null)
    {
        var path = Path.Combine(dataDirectory, FileName);
        if (File.Exists(path))
        {
            if (TryLoad(path) is { } existing)
            {
                return existing;
            }

            if (!replaceDamaged)
            {
                throw new DamagedStoreException(path, "not a key of at least 32 bytes in base64", "token signing key");
            }

            var aside = DamagedFiles.MoveAside(path, (time ?? TimeProvider.System).GetUtcNow());
            logger?.LogError("The token signing key was damaged; it was moved to {DamagedFile} and a new key was made (signed-in players refresh their tokens)", aside);
        }

        var key = RandomNumberGenerator.GetBytes(KeyBytes);
        var temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            WriteOwnerOnly(temporary, Convert.ToBase64String(key));
            File.Move(temporary, path, overwrite: false);
            return key;
        }
        catch (IOException) when (TryLoad(path) is { } raced)
        {
            // Another instance on the same folder won the race; use its key.
            return raced;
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

        try
        {
            var key = Convert.FromBase64String(File.ReadAllText(path).Trim());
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
            options.UnixCreateMode = OwnerOnly;
        }

        using var stream = new FileStream(path, options);
        using var writer = new StreamWriter(stream);
        writer.Write(text);
        writer.Flush();
        stream.Flush(flushToDisk: true);
    }
}
