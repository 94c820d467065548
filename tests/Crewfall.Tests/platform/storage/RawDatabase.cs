/*
 * Opens its own SQLite connection to a database file and runs plain SQL on it, so tests can
 * compare what is really in the file with what a store reports. Execute, Scalar and Keys get their
 * commands from Command, which binds the parameters; the connection stays open until Dispose.
 */
using Microsoft.Data.Sqlite;

namespace Crewfall.Tests.Platform.Storage;

/// <summary>Goes around the store to look at or tamper with the database file directly.</summary>
internal sealed class RawDatabase : IDisposable
{
    private readonly SqliteConnection m_connection;

    public RawDatabase(string path)
    {
        // Without pooling, Dispose really closes the file, so a test can then reopen, rewrite or
        // delete it.
        m_connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        m_connection.Open();
    }

    public int Execute(string sql, params (string Name, object? Value)[] parameters)
    {
        using SqliteCommand command = Command(sql, parameters);
        return command.ExecuteNonQuery();
    }

    /// <summary>
    /// SQLite integers come back as long, so callers compare with 101L rather than 101.
    /// </summary>
    public object? Scalar(string sql, params (string Name, object? Value)[] parameters)
    {
        using SqliteCommand command = Command(sql, parameters);
        return command.ExecuteScalar();
    }

    public List<string> Keys()
    {
        using SqliteCommand command = Command("SELECT key FROM entries ORDER BY key");
        using SqliteDataReader reader = command.ExecuteReader();
        var keys = new List<string>();
        while (reader.Read())
        {
            keys.Add(reader.GetString(0));
        }

        return keys;
    }

    public void Dispose() => m_connection.Dispose();

    private SqliteCommand Command(string sql, params (string Name, object? Value)[] parameters)
    {
        SqliteCommand command = m_connection.CreateCommand();
        command.CommandText = sql;
        foreach ((string name, object? value) in parameters)
        {
            // A parameter whose value is a C# null is refused when the command runs; DBNull is
            // what stores an SQL NULL.
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }

        return command;
    }
}
