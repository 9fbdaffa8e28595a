namespace Quillrush.Database;

/// <summary>Reports a finished fetch: whether it worked, and the record's JSON text (null when absent).</summary>
public delegate void OnFetchComplete(bool isSuccess, string? json);

/// <summary>Where records are saved and read as whole JSON texts.</summary>
public interface IStore
{
    OnFetchComplete? CompletionHandler { get; set; }

    string GetUniqueKey(string path);

    void Save(string directory, string fileName, string json);

    /// <summary>Reads the record and reports it to the handler; the task never faults.</summary>
    Task Fetch(string path);
}
