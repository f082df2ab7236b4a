using Microsoft.Data.Sqlite;

namespace Velto.House.Storage;

/// <summary>
/// One SQLite database of the house: a file in the data folder, or an in-memory database when the
/// house runs without one. One connection, used under a lock, so the services' request threads
/// never share a command; every value reaches SQL as a parameter, never as text of the statement.
/// Failures surface as <see cref="SqliteException"/> for the store to judge.
/// </summary>
internal sealed class SqliteDatabase : IDisposable
{
    private readonly SqliteConnection _db;
    private readonly object _gate = new();
    private SqliteTransaction? _tx;

    private SqliteDatabase(SqliteConnection db) => _db = db;

    /// <summary>Opens (creating when needed) <paramref name="fileName"/> in the data folder and applies the schema.</summary>
    public static SqliteDatabase Open(string? dataFolder, string fileName, string schema)
    {
        string source;
        if (string.IsNullOrWhiteSpace(dataFolder)) source = ":memory:";
        else
        {
            Directory.CreateDirectory(dataFolder);
            source = Path.Combine(dataFolder, fileName);
        }
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = source, Pooling = false }.ToString());
        try
        {
            connection.Open();
            var db = new SqliteDatabase(connection);
            db.Execute(schema);
            return db;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Runs a statement; the number of rows it changed.</summary>
    public int Execute(string sql, params (string name, object? value)[] args)
    {
        lock (_gate)
        {
            using var cmd = Command(sql, args);
            return cmd.ExecuteNonQuery();
        }
    }

    /// <summary>The first column of the first row, or null when there is none.</summary>
    public object? Scalar(string sql, params (string name, object? value)[] args)
    {
        lock (_gate)
        {
            using var cmd = Command(sql, args);
            var value = cmd.ExecuteScalar();
            return value is DBNull ? null : value;
        }
    }

    public List<T> Query<T>(string sql, Func<SqliteDataReader, T> read, params (string name, object? value)[] args)
    {
        lock (_gate)
        {
            using var cmd = Command(sql, args);
            using var r = cmd.ExecuteReader();
            var rows = new List<T>();
            while (r.Read()) rows.Add(read(r));
            return rows;
        }
    }

    /// <summary>Runs one statement per item in a single transaction: all of them are written or none.</summary>
    public void ExecuteEach<T>(string sql, IEnumerable<T> items, Func<T, (string name, object? value)[]> args)
    {
        lock (_gate)
        {
            Atomic(() =>
            {
                foreach (var item in items)
                {
                    using var cmd = Command(sql, args(item));
                    cmd.ExecuteNonQuery();
                }
                return 0;
            });
        }
    }

    /// <summary>
    /// Runs <paramref name="body"/> as one transaction that no other request can interleave with:
    /// the statements it runs are all written or, when it throws, none.
    /// </summary>
    public T Atomic<T>(Func<T> body)
    {
        lock (_gate)
        {
            if (_tx is not null) return body();
            using var tx = _tx = _db.BeginTransaction();
            try
            {
                var result = body();
                tx.Commit();
                return result;
            }
            finally
            {
                _tx = null;
            }
        }
    }

    /// <summary>
    /// A statement prepared once and run many times with <see cref="Run"/>: its parameters are
    /// <paramref name="names"/>, in that order, and take their values before each run.
    /// </summary>
    public SqliteCommand Prepare(string sql, params string[] names)
    {
        lock (_gate)
        {
            var cmd = _db.CreateCommand();
            cmd.CommandText = sql;
            foreach (var name in names) cmd.Parameters.Add(new SqliteParameter(name, DBNull.Value));
            cmd.Transaction = _tx;
            cmd.Prepare();
            return cmd;
        }
    }

    /// <summary>Runs a statement made by <see cref="Prepare"/>, inside the transaction under way if there is one.</summary>
    public int Run(SqliteCommand prepared)
    {
        lock (_gate)
        {
            prepared.Transaction = _tx;
            return prepared.ExecuteNonQuery();
        }
    }

    private SqliteCommand Command(string sql, (string name, object? value)[] args)
    {
        var cmd = _db.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = _tx;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    public void Dispose()
    {
        lock (_gate) _db.Dispose();
    }
}
