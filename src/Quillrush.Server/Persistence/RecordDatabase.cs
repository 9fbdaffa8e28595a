using System.Data;
using System.Data.Common;

namespace Quillrush.Server.Persistence;

/// <summary>A store's tables in each database's own words; both are created when missing, never altered.</summary>
public sealed record TableSchema(string Sqlite, string Postgres);

/// <summary>
/// The database every record store writes to: the SQLite file of one process, or PostgreSQL shared by several
/// nodes. The stores speak SQL both understand; what differs is how a read-check-write step is kept whole.
/// </summary>
public abstract class RecordDatabase : IDisposable
{
    /// <summary>Where the records are, for people: never with a password.</summary>
    public abstract string Description { get; }

    /// <summary>Set when this start found the store damaged and replaced it by an empty one.</summary>
    public virtual StoreRecovery? Recovery => null;

    public abstract DbConnection Open();

    /// <summary>A pooled connection for reads only.</summary>
    public virtual DbConnection OpenForReading() => Open();

    public abstract void CreateTables(TableSchema schema);

    /// <summary>
    /// Holds a lock on <paramref name="name"/> until the connection's transaction ends. SQLite's write
    /// transaction already holds the whole file, so only a shared database needs one.
    /// </summary>
    public abstract void HoldLock(DbConnection connection, string name);

    /// <summary>
    /// Holds a lock on <paramref name="name"/> until the result is disposed, across several transactions: for steps
    /// that read and write through separate calls. One process per SQLite file, so a lock in the process suffices there.
    /// </summary>
    public abstract IDisposable HoldLockWhile(string name);

    /// <summary>What ends a SELECT that must lock the rows it reads until the transaction ends.</summary>
    public abstract string LockRows { get; }

    public abstract void Dispose();
}

/// <summary>Commands on either database: parameters are named "@name" in the SQL and here.</summary>
public static class DbCommands
{
    public static DbCommand Command(this DbConnection connection, string sql)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        return command;
    }

    public static DbCommand With(this DbCommand command, string name, object value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
        return command;
    }

    /// <summary>A text parameter whose value is set before each run of a prepared command.</summary>
    public static DbParameter Text(this DbCommand command, string name)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.DbType = DbType.String;
        command.Parameters.Add(parameter);
        return parameter;
    }
}
