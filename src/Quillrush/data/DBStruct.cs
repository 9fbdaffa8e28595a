/*
 * Holds a record in memory with the store, directory and file name it is saved under. SaveData
 * serialises data only; newData is a candidate that replaces data when ApplyRemoteChanges runs
 * with areChangesPending set.
 */
using Quillrush.Engine.Core;

namespace Quillrush.Database;

/// <summary>A player record together with where it is saved; always saved whole.</summary>
public sealed class DBStruct<T>
    where T : new()
{
    public string directory = "<<UNKNOWN DIRECTORY>>";
    public string fileName = "<<UNNAMED STRUCT>>";
    public bool areChangesPending;
    public T data = default!;
    public T newData = default!;

    /// <summary>
    /// Leaves database null and data at its default, so SaveData and GetUniqueKey need an instance
    /// built by the other constructor.
    /// </summary>
    public DBStruct()
    {
        database = null!;
    }

    public DBStruct(string directory, string name, IStore db)
    {
        this.directory = directory;
        fileName = name;
        database = db;
        data = new T();
        newData = new T();
    }

    public IStore database { get; }

    public void Initialize(T value, bool pushData)
    {
        data = value;
        // When T is a class both fields now share one object, so an in-place edit through either
        // shows in both.
        newData = value;
        areChangesPending = false;
        if (pushData)
        {
            SaveData();
        }
    }

    public void SaveData() => database.Save(directory, fileName, JsonUtility.ToJson(data));

    public void ApplyRemoteChanges()
    {
        if (areChangesPending)
        {
            data = newData;
            areChangesPending = false;
        }
    }

    /// <summary>
    /// Only the flag is cleared; newData keeps the declined value.
    /// </summary>
    public void DiscardRemoteChanges() => areChangesPending = false;

    public string GetUniqueKey() => database.GetUniqueKey(directory);
}
