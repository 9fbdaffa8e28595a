namespace Quillrush.Model;

/// <summary>The result of one remote-storage download.</summary>
public sealed class StorageFile
{
    /// <summary>The downloaded text, when the download was to text.</summary>
    public string? data;

    public string referencePath = "";

    public string? localPath;

    /// <summary>True only when the whole file arrived (text read, or file complete at its local path).</summary>
    public bool isComplete;
}
