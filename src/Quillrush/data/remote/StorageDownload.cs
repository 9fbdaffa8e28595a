using System.Text;
using Quillrush.Engine.Core;
using Quillrush.Engine.Time;
using Quillrush.Model;
using Quillrush.Utilities;

namespace Quillrush.Data;

/// <summary>
/// Downloads one remote file, either into a local file or as text, within a time limit counted from
/// construction. The download runs on a worker; the main thread polls <see cref="IsFinished"/> each frame.
/// A file is written to a temporary sibling and appears at its local path only when it arrived whole,
/// so a download that fails or comes too late never leaves a partial file behind.
/// </summary>
public sealed class StorageDownload
{
    public const float TimeoutSeconds = 4.0f;

    /// <summary>Version files are tiny; a remote text larger than this is not one.</summary>
    public const int MaxTextLength = 64 * 1024;

    private readonly object _gate = new();
    private readonly IRemoteFileSource _source;
    private readonly ITimeSource _clock;
    private readonly string _refPath;
    private readonly string? _localPath;
    private readonly string? _localDir;
    private readonly double _timeoutTime;
    private readonly CancellationTokenSource _cancel = new();
    private readonly StorageFile _storageFile;
    private volatile bool _isComplete;
    private bool _isClosed;

    public StorageDownload(IRemoteFileSource source, string referencePath, string? localPath, string? localDir, ITimeSource clock)
    {
        _source = source;
        _clock = clock;
        _refPath = referencePath;
        _localPath = localPath;
        _localDir = localDir;
        _timeoutTime = clock.Now + TimeoutSeconds;
        _storageFile = new StorageFile { referencePath = referencePath, localPath = localPath };
    }

    /// <summary>Finishes when the worker has stopped, whatever the outcome.</summary>
    public Task Completion { get; private set; } = Task.CompletedTask;

    /// <summary>The download succeeded, failed, or ran out of time.</summary>
    public bool IsFinished => _isComplete || _clock.Now > _timeoutTime;

    public void Start() => Completion = Task.Run(ProcessAsync);

    /// <summary>Stops a download still running and gives the result; nothing changes it afterwards.</summary>
    public StorageFile Finish()
    {
        lock (_gate)
        {
            _isClosed = true;
        }

        _cancel.Cancel();
        return _storageFile;
    }

    private async Task ProcessAsync()
    {
        try
        {
            await using var stream = await _source.OpenReadAsync(_refPath, _cancel.Token).ConfigureAwait(false);
            if (_localPath != null)
            {
                await SaveToFileAsync(stream, _localPath).ConfigureAwait(false);
            }
            else
            {
                var text = await ReadTextAsync(stream).ConfigureAwait(false);
                Logger.Debug(string.Format("Stream read finished for file referenced at {0} with text length: {1}", _refPath, text.Length));
                Complete(() => _storageFile.data = text);
            }
        }
        catch (OperationCanceledException)
        {
            Logger.Warning($"Download of {_refPath} was abandoned after {TimeoutSeconds} seconds");
        }
        catch (Exception e)
        {
            // The storage client's failures are its own types; any of them only means "not downloaded".
            Logger.Error($"Download of {_refPath} failed: {e.Message}");
        }
        finally
        {
            _isComplete = true;
        }
    }

    private async Task SaveToFileAsync(Stream stream, string localPath)
    {
        Directory.CreateDirectory(_localDir ?? Path.GetDirectoryName(Path.GetFullPath(localPath))!);
        var temporary = localPath + ".download";
        try
        {
            await using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                await CopyLimitedAsync(stream, file).ConfigureAwait(false);
            }

            Complete(() => File.Move(temporary, localPath, overwrite: true));
        }
        finally
        {
            File.Delete(temporary);
        }
    }

    private async Task CopyLimitedAsync(Stream source, Stream destination)
    {
        var buffer = new byte[81920];
        long total = 0;
        int read;
        while ((read = await source.ReadAsync(buffer, _cancel.Token).ConfigureAwait(false)) > 0)
        {
            total += read;
            if (total > BundleLimits.MaxTotalBytes)
            {
                throw new BundleFormatException($"{_refPath} is larger than {BundleLimits.MaxTotalBytes} bytes");
            }

            await destination.WriteAsync(buffer.AsMemory(0, read), _cancel.Token).ConfigureAwait(false);
        }
    }

    private async Task<string> ReadTextAsync(Stream stream)
    {
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var buffer = new char[MaxTextLength + 1];
        var length = 0;
        int read;
        while (length < buffer.Length &&
               (read = await reader.ReadAsync(buffer.AsMemory(length), _cancel.Token).ConfigureAwait(false)) > 0)
        {
            length += read;
        }

        if (length > MaxTextLength)
        {
            throw new InvalidDataException($"{_refPath} is longer than {MaxTextLength} characters");
        }

        return new string(buffer, 0, length);
    }

    /// <summary>Marks success unless the main thread already took the result as timed out.</summary>
    private void Complete(Action commit)
    {
        lock (_gate)
        {
            if (_isClosed)
            {
                throw new OperationCanceledException();
            }

            commit();
            _storageFile.isComplete = true;
        }
    }
}
