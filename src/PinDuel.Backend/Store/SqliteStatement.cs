using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace PinDuel.Backend.Store;

/// <summary>
/// One statement prepared once on the store's connection and run again and again: bound, stepped, read and reset
/// straight through SQLite. The data-reader path built a reader, re-inferred every parameter's type and walked its
/// statement list on every run, about half of the writer thread's time per request. Read rows before the next
/// statement runs; <see cref="Reset"/> (or disposing the returned rows) ends a run.
/// </summary>
internal sealed class SqliteStatement : IDisposable
{
    private const int Row = 100;
    private const int Done = 101;
    private readonly sqlite3 _db;
    private readonly sqlite3_stmt _statement;
    private int[]? _indexes;

    public SqliteStatement(sqlite3 db, string sql)
    {
        _db = db;
        Check(raw.sqlite3_prepare_v2(db, sql, out _statement));
    }

    /// <summary>Binds the values (names in the same order on every run of this text) and takes the first step.</summary>
    public Rows Run((string Name, object Value)[] parameters)
    {
        if (raw.sqlite3_stmt_busy(_statement) != 0)
        {
            throw new InvalidOperationException("A statement was run again before its rows were read.");
        }
        _indexes ??= parameters.Select(p => raw.sqlite3_bind_parameter_index(_statement, p.Name)).ToArray();
        for (var i = 0; i < parameters.Length; i++)
        {
            // A value whose name the text does not use is left out, as the data reader did.
            if (_indexes[i] > 0)
            {
                Bind(_indexes[i], parameters[i].Value);
            }
        }
        return new Rows(this);
    }

    /// <summary>The rows of one run; disposing resets the statement so that the transaction can commit.</summary>
    public readonly struct Rows(SqliteStatement owner) : IDisposable
    {
        /// <summary>Steps to the next row; false when there is none.</summary>
        public bool Read() => owner.Step();

        public long GetInt64(int column) => raw.sqlite3_column_int64(owner._statement, column);

        public int GetInt32(int column) => (int)raw.sqlite3_column_int64(owner._statement, column);

        public string GetString(int column) => raw.sqlite3_column_text(owner._statement, column).utf8_to_string();

        public bool IsDBNull(int column) => raw.sqlite3_column_type(owner._statement, column) == raw.SQLITE_NULL;

        /// <summary>The first column as SQLite typed it: a long, a string or null.</summary>
        public object? GetValue(int column) => raw.sqlite3_column_type(owner._statement, column) switch
        {
            raw.SQLITE_NULL => null,
            raw.SQLITE_INTEGER => GetInt64(column),
            _ => GetString(column),
        };

        public void Close() => owner.Reset();

        public void Dispose() => owner.Reset();
    }

    /// <summary>Rows changed by the last finished insert, update or delete.</summary>
    public int Changes => raw.sqlite3_changes(_db);

    public void Reset() => raw.sqlite3_reset(_statement);

    public void Dispose() => _statement.Dispose();

    private bool Step()
    {
        var rc = raw.sqlite3_step(_statement);
        if (rc == Row)
        {
            return true;
        }
        if (rc == Done)
        {
            return false;
        }
        // sqlite3_reset hands back the error of the failed step.
        var error = raw.sqlite3_errmsg(_db).utf8_to_string();
        raw.sqlite3_reset(_statement);
        throw new SqliteException("SQLite Error " + rc + ": '" + error + "'.", rc);
    }

    private void Bind(int index, object value)
    {
        var rc = value switch
        {
            null => raw.sqlite3_bind_null(_statement, index),
            string text => BindText(index, text),
            // Text already in UTF-8, as SQLite keeps it.
            byte[] utf8 => raw.sqlite3_bind_text(_statement, index, utf8),
            long number => raw.sqlite3_bind_int64(_statement, index, number),
            int number => raw.sqlite3_bind_int64(_statement, index, number),
            bool flag => raw.sqlite3_bind_int64(_statement, index, flag ? 1 : 0),
            _ => throw new ArgumentException("A statement binds texts (UTF-16 or UTF-8 bytes) and whole numbers only.", nameof(value)),
        };
        Check(rc);
    }

    private int BindText(int index, string text)
    {
        // SQLite copies the bytes (SQLITE_TRANSIENT), so a stack buffer serves the usual short values.
        var max = Encoding.UTF8.GetMaxByteCount(text.Length);
        if (max <= 1024)
        {
            Span<byte> bytes = stackalloc byte[1024];
            var n = Encoding.UTF8.GetBytes(text, bytes);
            return raw.sqlite3_bind_text(_statement, index, bytes[..n]);
        }
        var rented = System.Buffers.ArrayPool<byte>.Shared.Rent(max);
        try
        {
            var n = Encoding.UTF8.GetBytes(text, rented);
            return raw.sqlite3_bind_text(_statement, index, rented.AsSpan(0, n));
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(rented);
        }
    }

    private void Check(int rc)
    {
        if (rc != raw.SQLITE_OK)
        {
            throw new SqliteException("SQLite Error " + rc + ": '" + raw.sqlite3_errmsg(_db).utf8_to_string() + "'.", rc);
        }
    }
}
