using Microsoft.Data.Sqlite;

namespace Whisk.Platform.Tests.Storage;

/// <summary>A temporary directory for one test, and direct SQLite access to the files the store leaves there.</summary>
internal sealed class StorageFiles : IDisposable
{
    public string Directory { get; } = System.IO.Directory.CreateTempSubdirectory("whisk-prefs-").FullName;

    public string Database => Path.Combine(Directory, "prefs.db");

    public string Backup => Database + ".bak";

    /// <summary>Bytes that are no SQLite database, but long enough to look like a few pages.</summary>
    public static byte[] Garbage(int seed = 1234)
    {
        var bytes = new byte[8192];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    public static SqliteConnection OpenRaw(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    public static string? Scalar(string path, string sql)
    {
        using var connection = OpenRaw(path);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        var result = command.ExecuteScalar();
        return result is null or DBNull ? null : Convert.ToString(result, System.Globalization.CultureInfo.InvariantCulture);
    }

    public static void Execute(string path, string sql)
    {
        using var connection = OpenRaw(path);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public void Dispose()
    {
        try
        {
            System.IO.Directory.Delete(Directory, recursive: true);
        }
        catch (IOException)
        {
            // A child process killed mid-write may still be releasing its handles; the OS temp cleanup takes it.
        }
    }
}
