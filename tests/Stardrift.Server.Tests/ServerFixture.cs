using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using Stardrift.Server.Data;
using Stardrift.Server.Verification;

namespace Stardrift.Server.Tests;

/// <summary>
/// A score server started in-process on a real Kestrel port, with a database of its own that is thrown away
/// afterwards. Tests talk to it with a real HTTP client.
/// </summary>
public abstract class ServerFixture : IAsyncLifetime
{
    private WebApplicationFactory<Program>? _factory;

    /// <summary>Why the tests of this fixture cannot run here, or null when they can.</summary>
    public string? SkipReason { get; private set; }

    public HttpClient Client { get; private set; } = null!;
    public Uri BaseAddress { get; private set; } = null!;
    public ScoreStore Store => _factory!.Services.GetRequiredService<ScoreStore>();
    public virtual IRunVerifier Verifier { get; } = new FakeVerifier();

    /// <summary>Settings for this fixture's server beside the database's.</summary>
    protected virtual IEnumerable<KeyValuePair<string, string>> Settings() =>
    [
        new("Server:Workers", "4"),
        new("Server:PollInterval", "00:00:00.200"),
        new("Server:PostsPerPilotPerMinute", "10000"),
        new("Server:RequestsPerAddressPerMinute", "100000"),
        new("Server:PilotsPerAddressPerHour", "10000"),
    ];

    /// <summary>The connection-string setting for a fresh database, or the reason none can be had.</summary>
    protected abstract Task<(KeyValuePair<string, string>? Connection, string? SkipReason)> CreateDatabaseAsync();

    protected abstract Task DropDatabaseAsync();

    public async Task InitializeAsync()
    {
        var (connection, skip) = await CreateDatabaseAsync();
        if (connection == null)
        {
            SkipReason = skip;
            return;
        }
        var settings = Settings().Append(connection.Value).ToList();
        _factory = new WebApplicationFactory<Program>().WithWebHostBuilder(b =>
        {
            b.UseSetting("urls", "http://127.0.0.1:0");
            foreach (var (key, value) in settings) b.UseSetting(key, value);
            b.ConfigureTestServices(s => s.AddSingleton(Verifier));
        });
        _factory.UseKestrel(0);
        _factory.StartServer();
        Client = _factory.CreateClient();
        BaseAddress = Client.BaseAddress!;
    }

    public async Task DisposeAsync()
    {
        if (_factory != null) await _factory.DisposeAsync();
        Client?.Dispose();
        await DropDatabaseAsync();
    }

    public void SkipUnlessReady() => Skip.If(SkipReason != null, SkipReason);
}

/// <summary>The embedded default: a SQLite file in a temporary folder.</summary>
public class SqliteServer : ServerFixture
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "stardrift-server-" + Guid.NewGuid().ToString("N"));

    protected override Task<(KeyValuePair<string, string>?, string?)> CreateDatabaseAsync()
    {
        Directory.CreateDirectory(_folder);
        return Task.FromResult<(KeyValuePair<string, string>?, string?)>(
            (new("ConnectionStrings:Sqlite", "Data Source=" + Path.Combine(_folder, "scores.db")), null));
    }

    protected override Task DropDatabaseAsync()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
        return Task.CompletedTask;
    }
}

/// <summary>
/// A fresh database on the PostgreSQL server named by STARDRIFT_TEST_POSTGRES (a connection string to a database
/// the user may create databases from; .ci/run starts one). Without it, or when the server does not answer, the
/// tests are skipped and say why.
/// </summary>
public class PostgresServer : ServerFixture
{
    public const string Variable = "STARDRIFT_TEST_POSTGRES";
    private readonly string _database = "stardrift_test_" + Guid.NewGuid().ToString("N")[..12];
    private string? _admin;

    protected override async Task<(KeyValuePair<string, string>?, string?)> CreateDatabaseAsync()
    {
        _admin = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(_admin))
            return (null, $"No PostgreSQL for the tests: {Variable} is not set (.ci/run starts one and sets it).");
        try
        {
            await using var conn = new NpgsqlConnection(_admin);
            await conn.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE DATABASE {_database}", conn);
            await cmd.ExecuteNonQueryAsync();
        }
        catch (Exception e) when (e is NpgsqlException or InvalidOperationException or ArgumentException)
        {
            _admin = null;
            return (null, "PostgreSQL named by " + Variable + " cannot be reached: " + e.Message);
        }
        var cs = new NpgsqlConnectionStringBuilder(_admin) { Database = _database }.ConnectionString;
        return (new("ConnectionStrings:Postgres", cs), null);
    }

    protected override async Task DropDatabaseAsync()
    {
        if (_admin == null) return;
        NpgsqlConnection.ClearAllPools();
        await using var conn = new NpgsqlConnection(_admin);
        await conn.OpenAsync();
        await using var cmd = new NpgsqlCommand($"DROP DATABASE IF EXISTS {_database} WITH (FORCE)", conn);
        await cmd.ExecuteNonQueryAsync();
    }
}

public sealed class SqliteServerWithoutWorkers : SqliteServer
{
    protected override IEnumerable<KeyValuePair<string, string>> Settings() => base.Settings().Append(new("Server:VerifyRuns", "false"));
}

public sealed class PostgresServerWithoutWorkers : PostgresServer
{
    protected override IEnumerable<KeyValuePair<string, string>> Settings() => base.Settings().Append(new("Server:VerifyRuns", "false"));
}
