/*
 * Fetches stored objects over HTTP, either as an open stream or as a complete local file. Both
 * public methods go through OpenAsync, which builds the address, adds the sign-in token when there
 * is one and turns an error status into an exception, so they only handle successful responses.
 * Nothing about a transfer is kept in the instance.
 */
using Quillrush.Data;

namespace Quillrush.Services.Firebase;

/// <summary>
/// Downloads from the storage bucket, streamed. <see cref="DownloadToFileAsync"/> writes a temporary
/// sibling and renames it into place only when the whole file arrived.
/// </summary>
public sealed class FirebaseStorage(HttpClient http, FirebaseSettings settings, FirebaseAuth auth) : IRemoteFileSource
{
    private const int BufferBytes = 81920;

    public async Task<Stream> OpenReadAsync(string remotePath, CancellationToken cancellationToken)
    {
        // Closing the body stream releases the connection, so the caller owns only the stream.
        var response = await OpenAsync(remotePath, cancellationToken).ConfigureAwait(false);
        return await response.Content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false);
    }

    /// <param name="progress">Bytes received so far and the total when the service told it.</param>
    public async Task DownloadToFileAsync(string remotePath, string localPath, Action<long, long?>? progress = null,
        CancellationToken ct = default)
    {
        using var response = await OpenAsync(remotePath, ct).ConfigureAwait(false);
        // Null when the response carries no length; progress then gets no total and the
        // completeness check below is skipped.
        var total = response.Content.Headers.ContentLength;
        var directory = Path.GetDirectoryName(Path.GetFullPath(localPath))!;
        Directory.CreateDirectory(directory);
        // Sharing the target's directory lets the final move be a plain rename, and the GUID keeps
        // simultaneous downloads of one file apart.
        var temporary = Path.Combine(directory, $".{Path.GetFileName(localPath)}.{Guid.NewGuid():N}.download");
        try
        {
            await using (var source = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false))
            await using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var buffer = new byte[BufferBytes];
                long received = 0;
                int read;
                while ((read = await source.ReadAsync(buffer, ct).ConfigureAwait(false)) > 0)
                {
                    await file.WriteAsync(buffer.AsMemory(0, read), ct).ConfigureAwait(false);
                    received += read;
                    progress?.Invoke(received, total);
                }

                // With 1000 bytes announced and 600 received this throws, so the move is never
                // reached and an existing local file stays as it was.
                if (total is { } expected && received != expected)
                {
                    throw new FirebaseUnreachableException($"the download of {remotePath} ended after {received} of {expected} bytes");
                }

                file.Flush(flushToDisk: true);
            }

            // Runs after the inner block has closed the file, which was opened without sharing.
            File.Move(temporary, localPath, overwrite: true);
        }
        finally
        {
            // After a successful move the temporary name is gone, and File.Delete ignores a
            // missing file.
            File.Delete(temporary);
        }
    }

    private async Task<HttpResponseMessage> OpenAsync(string remotePath, CancellationToken ct)
    {
        // Escaping turns "a/b.txt" into "a%2Fb.txt", so the whole remote path stays one URL
        // segment.
        var url = $"{settings.StorageBaseUrl.TrimEnd('/')}/b/{Uri.EscapeDataString(settings.Bucket)}/o/{Uri.EscapeDataString(remotePath)}?alt=media";
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        if (await auth.GetIdTokenAsync(ct: ct).ConfigureAwait(false) is { } token)
        {
            request.Headers.TryAddWithoutValidation("Authorization", "Firebase " + token);
        }

        // Returns once the headers are in, so a large body is streamed rather than buffered in
        // memory.
        var response = await FirebaseHttp.SendAsync(http, request, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
        {
            using (response)
            {
                throw await FirebaseHttp.RefusalAsync(response, ct).ConfigureAwait(false);
            }
        }

        return response;
    }
}
