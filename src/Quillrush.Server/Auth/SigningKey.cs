/*
 * Loads the signing secret from a Base64 file, or creates it when there is none. A new key is
 * written in full to a temporary file and then moved into place, so readers of the final path do
 * not meet a half-written key.
 */
using System.Security.Cryptography;

namespace Quillrush.Server.Auth;

/// <summary>The token signing secret: made on first run, then kept in the data folder readable by its owner only.</summary>
public static class SigningKey
{
    public const string FileName = "token-signing.key";
    private const int KeyBytes = 32;
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public static byte[] LoadOrCreate(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, FileName);
        if (TryLoad(path) is { } existing)
        {
            return existing;
        }

        var key = RandomNumberGenerator.GetBytes(KeyBytes);
        var temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        WriteOwnerOnly(temporary, Convert.ToBase64String(key));
        try
        {
            // With overwrite off, the move fails if the file already exists. When that file holds
            // no usable key, the filter below does not match and the exception reaches the caller,
            // leaving the existing file in place.
            File.Move(temporary, path, overwrite: false);
            return key;
        }
        catch (IOException) when (TryLoad(path) is { } raced)
        {
            // Another instance on the same folder won the race; use its key.
            File.Delete(temporary);
            return raced;
        }
    }

    private static byte[]? TryLoad(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        // Wider permissions are narrowed before the secret is read.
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
