/*
 * Maps each record to the database node at directory/fileName. Fetch hands its outcome to
 * CompletionHandler through StoreHandler, while a failed save is only logged and the caller is not
 * told.
 */
using Quillrush.Engine.Core;
using Quillrush.Services.Firebase;

namespace Quillrush.Database;

/// <summary>Records as nodes of the realtime database, written and read as raw JSON.</summary>
public sealed class FirebaseStore : IStore
{
    public readonly FirebaseDatabase database;
    public readonly FirebaseApp app;

    public FirebaseStore(FirebaseApp app)
    {
        this.app = app;
        database = app.Database;
    }

    public OnFetchComplete? CompletionHandler { get; set; }

    public string GetUniqueKey(string dbPathName) => database.GetReference(dbPathName).Push().Key;

    /// <summary>Started and not awaited; the client queues it durably, so it survives being offline.</summary>
    public void Save(string directory, string fileName, string json) => _ = SaveAsync(directory + "/" + fileName, json);

    public async Task Fetch(string path)
    {
        string? json;
        try
        {
            json = await database.GetReference(path).GetValueAsync();
        }
        catch (Exception e)
        {
            Logger.Error(e.Message);
            StoreHandler.Report(CompletionHandler, false, null);
            return;
        }

        // Kept outside the try so that an exception from the handler is dealt with by StoreHandler
        // and not taken for a failed read. The handler is looked up now, when the read has ended,
        // so one cleared in the meantime is not called.
        StoreHandler.Report(CompletionHandler, true, json);
    }

    private async Task SaveAsync(string path, string json)
    {
        try
        {
            await database.GetReference(path).SetRawJsonValueAsync(json).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // Save discards the task, so a failure not caught here would go unnoticed.
            Logger.Error($"Could not save the record {path}: {e.Message}");
        }
    }
}
