using System.Text;

namespace Quillrush.Engine.Core;

/// <summary>
/// The log file and its older copies (NAME.1.log is the newest of them): a file that passes its size limit is moved
/// aside, at opening or while written, so a long life of the game keeps at most <see cref="Files"/> files.
/// </summary>
public sealed class RotatingLogFile : IDisposable
{
    public const long DefaultMaxBytes = 1024 * 1024;

    public const int Files = 5;

    private readonly string _path;
    private readonly long _maxBytes;
    private FileStream? _stream;

    public RotatingLogFile(string path, long maxBytes = DefaultMaxBytes)
    {
        _path = Path.GetFullPath(path);
        _maxBytes = maxBytes;
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        Open();
    }

    /// <summary>The path of an older copy: 1 is the newest.</summary>
    public static string OlderCopy(string path, int age) => Path.ChangeExtension(path, null) + $".{age}" + Path.GetExtension(path);

    /// <summary>Writes one line; a failure (a full disk, a vanished folder) throws for the caller to handle once.</summary>
    public void WriteLine(string line)
    {
        var bytes = Encoding.UTF8.GetBytes(line + "\n");
        if (_stream!.Length > 0 && _stream.Length + bytes.Length > _maxBytes)
        {
            _stream.Dispose();
            Rotate();
            _stream = OpenStream();
        }

        _stream.Write(bytes);
    }

    public void Dispose() => _stream?.Dispose();

    private void Open()
    {
        if (File.Exists(_path) && new FileInfo(_path).Length >= _maxBytes)
        {
            Rotate();
        }

        _stream = OpenStream();
    }

    // Unbuffered: each line is one write, and nothing is left to fail when the file is closed on a full disk.
    private FileStream OpenStream() => new(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);

    private void Rotate()
    {
        File.Delete(OlderCopy(_path, Files - 1));
        for (var age = Files - 2; age >= 1; age--)
        {
            var older = OlderCopy(_path, age);
            if (File.Exists(older))
            {
                File.Move(older, OlderCopy(_path, age + 1));
            }
        }

        File.Move(_path, OlderCopy(_path, 1));
    }
}
