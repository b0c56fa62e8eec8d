using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Design;

namespace Stardrift.Server.Data;

/// <summary>Which database the server keeps its scores in.</summary>
public enum DatabaseKind
{
    Sqlite,
    Postgres,
}

/// <summary>
/// Opens the score database: PostgreSQL when a connection string for it is configured, otherwise one SQLite file.
/// Every caller opens a short-lived context of its own (request handlers and workers alike).
/// </summary>
public sealed class ScoreStore
{
    private readonly DbContextOptions<SqliteScoreDb>? _sqlite;
    private readonly DbContextOptions<PostgresScoreDb>? _postgres;

    public ScoreStore(DatabaseKind kind, string connectionString)
    {
        Kind = kind;
        ConnectionString = connectionString;
        if (kind == DatabaseKind.Postgres)
            _postgres = new DbContextOptionsBuilder<PostgresScoreDb>().UseNpgsql(connectionString).Options;
        else
            _sqlite = new DbContextOptionsBuilder<SqliteScoreDb>().UseSqlite(connectionString).Options;
    }

    public DatabaseKind Kind { get; }
    public string ConnectionString { get; }

    public ScoreDb Open() => Kind == DatabaseKind.Postgres ? new PostgresScoreDb(_postgres!) : new SqliteScoreDb(_sqlite!);

    /// <summary>Brings the schema up to date; on SQLite also turns on write-ahead logging, so readers never wait for the workers.</summary>
    public void Migrate()
    {
        using var db = Open();
        if (Kind == DatabaseKind.Sqlite)
        {
            string? file = new SqliteConnectionStringBuilder(ConnectionString).DataSource;
            string? folder = string.IsNullOrEmpty(file) || file == ":memory:" ? null : Path.GetDirectoryName(Path.GetFullPath(file));
            if (folder != null) Directory.CreateDirectory(folder);
        }
        db.Database.Migrate();
        if (Kind == DatabaseKind.Sqlite) db.Database.ExecuteSqlRaw("PRAGMA journal_mode=WAL;");
    }
}

/// <summary>Lets the migration tool build the SQLite context without starting the server.</summary>
public sealed class SqliteDesignTimeFactory : IDesignTimeDbContextFactory<SqliteScoreDb>
{
    public SqliteScoreDb CreateDbContext(string[] args) =>
        new(new DbContextOptionsBuilder<SqliteScoreDb>().UseSqlite("Data Source=design.db").Options);
}

/// <summary>Lets the migration tool build the PostgreSQL context; no connection is made to write migrations.</summary>
public sealed class PostgresDesignTimeFactory : IDesignTimeDbContextFactory<PostgresScoreDb>
{
    public PostgresScoreDb CreateDbContext(string[] args) =>
        new(new DbContextOptionsBuilder<PostgresScoreDb>().UseNpgsql("Host=localhost;Database=stardrift").Options);
}
