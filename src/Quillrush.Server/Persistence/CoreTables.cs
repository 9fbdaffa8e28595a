/*
 * Defines the core tables twice, first in SQLite's dialect and then in PostgreSQL's, so a column
 * changed in one text usually needs the same change in the other. IF NOT EXISTS lets the
 * statements run again on a filled database, but also leaves an existing table's columns as they
 * are.
 */
namespace Quillrush.Server.Persistence;

/// <summary>The realtime database's nodes and the sign-in accounts, which every start needs.</summary>
public static class CoreTables
{
    /// <summary>
    /// accounts precedes refresh_tokens, which references it. COLLATE "C" compares by bytes, as
    /// SQLite does by default, so paths sort alike in both. Millisecond times need BIGINT in
    /// PostgreSQL, whose 32-bit INTEGER ends at 2,147,483,647, about 25 days. The CHECK on
    /// signing_key allows a single row, so nodes sharing the database share one key.
    /// </summary>
    public static readonly TableSchema Schema = new("""
        CREATE TABLE IF NOT EXISTS nodes (
            path TEXT PRIMARY KEY NOT NULL,
            value TEXT NOT NULL
        ) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS accounts (
            uid TEXT PRIMARY KEY NOT NULL,
            created_ms INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS refresh_tokens (
            token_hash TEXT PRIMARY KEY NOT NULL,
            uid TEXT NOT NULL REFERENCES accounts(uid),
            created_ms INTEGER NOT NULL
        );
        """, """
        CREATE TABLE IF NOT EXISTS nodes (
            path TEXT COLLATE "C" PRIMARY KEY,
            value TEXT NOT NULL
        );
        CREATE TABLE IF NOT EXISTS accounts (
            uid TEXT COLLATE "C" PRIMARY KEY,
            created_ms BIGINT NOT NULL
        );
        CREATE TABLE IF NOT EXISTS refresh_tokens (
            token_hash TEXT COLLATE "C" PRIMARY KEY,
            uid TEXT COLLATE "C" NOT NULL REFERENCES accounts(uid),
            created_ms BIGINT NOT NULL
        );
        CREATE TABLE IF NOT EXISTS signing_key (
            id INTEGER PRIMARY KEY CHECK (id = 1),
            key TEXT NOT NULL
        );
        -- Written under one lock by every node, so seq follows commit order; read by every node's listeners.
        CREATE TABLE IF NOT EXISTS db_changes (
            seq BIGSERIAL PRIMARY KEY,
            node TEXT NOT NULL,
            change TEXT NOT NULL,
            made_at TIMESTAMPTZ NOT NULL DEFAULT now()
        );
        """);
}
