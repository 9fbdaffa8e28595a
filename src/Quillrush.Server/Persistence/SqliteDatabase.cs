using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Quillrush.Server.Persistence;

/// <summary>A file of the store (the database, the signing key) could not be read; it is left where it was.</summary>
public sealed class DamagedStoreException(string path, string reason, string what = "database file")
    : Exception($"The {what} {path} is damaged ({reason.TrimEnd('.')}). It was left in place: move it aside to start anew, or put back a good copy.")
{
    public string FilePath { get; } = path;
}

/// <summary>A damaged database file that was moved aside so the backend could start on an empty store.</summary>
public sealed record StoreRecovery(string DamagedFile, DateTimeOffset MovedAt, string Reason);

/// <summary>The backend's one SQLite file: opens pooled connections and creates the schema.</summary>
public sealed class SqliteDatabase : RecordDatabase
{
    public const string FileName = "quillrush.db";

    // SQLITE_CORRUPT and SQLITE_NOTADB: the file is not (or no longer) a readable database.
    private const int Corrupt = 11;
    private const int NotADatabase = 26;
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private static readonly string[] CompanionSuffixes = ["-wal", "-shm", "-journal"];
    private static readonly byte[] Header = "SQLite format 3\0"u8.ToArray();

    private readonly string _connectionString;
    private readonly string _path;

    /// <param name="recoverDamaged">Move a damaged file aside and start empty, instead of refusing to start.</param>
    /// <param name="storeExpected">
    /// A store existed here (its signing key, or a client's saved sign-in, says so): an empty file is then a
    /// damaged one, not a new store.
    /// </param>
    /// <exception cref="DamagedStoreException">The file is damaged and <paramref name="recoverDamaged"/> is false.</exception>
    public SqliteDatabase(string dataDirectory, bool recoverDamaged = false, ILogger? logger = null, TimeProvider? time = null,
        bool storeExpected = false)
    {
        _path = Path.Combine(dataDirectory, FileName);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = _path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        var reason = HeaderFault(storeExpected);
        KeepPrivate();
        reason ??= Prepare();
        if (reason is null)
        {
            return;
        }

        if (!recoverDamaged)
        {
            throw new DamagedStoreException(_path, reason);
        }

        var movedAt = (time ?? TimeProvider.System).GetUtcNow();
        Recovery = new StoreRecovery(MoveAside(movedAt), movedAt, reason);
        logger?.LogError("The database file was damaged ({Reason}); it was moved to {DamagedFile} at {MovedAt:O} and an empty store was started",
            reason, Recovery.DamagedFile, movedAt);
        KeepPrivate();
        if (Prepare() is { } again)
        {
            throw new DamagedStoreException(_path, again);
        }
    }

    /// <summary>Set when this start found the file damaged and moved it aside.</summary>
    public override StoreRecovery? Recovery { get; }

    public override string Description => Path.GetDirectoryName(_path)!;

    public override string LockRows => "";

    public override SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var pragma = connection.CreateCommand();
        // NORMAL is durable across process crashes in WAL mode; only a power cut may lose the last commit.
        pragma.CommandText = "PRAGMA synchronous = NORMAL; PRAGMA foreign_keys = ON;";
        pragma.ExecuteNonQuery();
        return connection;
    }

    /// <summary>A pooled connection for reads only: they need none of the writers' settings.</summary>
    public override SqliteConnection OpenForReading()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        return connection;
    }

    public override void CreateTables(TableSchema schema)
    {
        using var connection = Open();
        using var command = connection.Command(schema.Sqlite);
        command.ExecuteNonQuery();
    }

    // The write transaction holds the whole file: nothing else may change it meanwhile.
    public override void HoldLock(DbConnection connection, string name)
    {
    }

    public override IDisposable HoldLockWhile(string name) => NoLock.Instance;

    /// <summary>Releases pooled handles so the file can be reopened or removed after a stop.</summary>
    public override void Dispose()
    {
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }

    /// <summary>Creates the schema and checks the file; why it is unusable, or null when it is sound.</summary>
    private string? Prepare()
    {
        try
        {
            using var connection = Open();
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA journal_mode = WAL;" + CoreTables.Schema.Sqlite;
            command.ExecuteNonQuery();
            command.CommandText = "PRAGMA quick_check";
            var verdict = command.ExecuteScalar() as string;
            return verdict == "ok" ? null : "integrity check: " + verdict;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is Corrupt or NotADatabase)
        {
            Dispose();
            return e.Message;
        }
    }

    /// <summary>
    /// SQLite takes an empty file for a new database, so a file emptied by a crash or a full disk would pass as a
    /// new store with every account gone; and a file without SQLite's header is no database at all.
    /// </summary>
    private string? HeaderFault(bool storeExpected)
    {
        if (!File.Exists(_path))
        {
            return null;
        }

        using var file = File.OpenRead(_path);
        if (file.Length == 0)
        {
            return storeExpected ? "the file is empty where a store existed" : null;
        }

        var start = new byte[Header.Length];
        return file.ReadAtLeast(start, start.Length, throwOnEndOfStream: false) == start.Length && start.AsSpan().SequenceEqual(Header)
            ? null
            : "no database header";
    }

    private string MoveAside(DateTimeOffset at)
    {
        Dispose();
        return DamagedFiles.MoveAside(_path, at, CompanionSuffixes);
    }

    /// <summary>
    /// Players' records are for the owner's eyes only: the file is created owner-only (SQLite gives its WAL
    /// and shared-memory files the same mode), and files left more open by an older run are tightened.
    /// </summary>
    private void KeepPrivate()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        if (!File.Exists(_path))
        {
            using var created = new FileStream(_path, new FileStreamOptions
            {
                Mode = FileMode.CreateNew,
                Access = FileAccess.Write,
                UnixCreateMode = OwnerOnly,
            });
        }
        foreach (var file in CompanionSuffixes.Select(suffix => _path + suffix).Prepend(_path))
        {
            if (File.Exists(file) && File.GetUnixFileMode(file) != OwnerOnly)
            {
                File.SetUnixFileMode(file, OwnerOnly);
            }
        }
    }
}

/// <summary>Nothing to release.</summary>
internal sealed class NoLock : IDisposable
{
    public static readonly NoLock Instance = new();

    public void Dispose()
    {
    }
}
