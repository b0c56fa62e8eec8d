/*
 * Times GET requests sent by a real HttpClient to the score server, which runs in the benchmark's
 * own process on a loopback port over a throwaway SQLite file. Setup builds the server, fills its
 * tables directly with SQL, starts it and only then reads its address. Seed creates no tables, so
 * they must exist before it is called. It also picks the pilots at the two ends of the board,
 * whose ids the request methods put in their URLs. Cleanup takes everything down and deletes the
 * folder.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;

namespace Stardrift.Server.Bench;

/// <summary>
/// The time of one board request over HTTP, with 100,000 verified runs stored in the SQLite default (one pilot each,
/// so the board is 100,000 rows deep): the top of a board, the page around a pilot (pilot 50,000, who ranks about
/// 77,000th; the first pilot on the board; the last one), and the HTML page.
/// One request per iteration, so the percentiles are the requests'.
/// </summary>
[Config(typeof(Config))]
#pragma warning disable CA1001 // the client is disposed in the benchmark's global cleanup
public class BoardRequestBenchmark
#pragma warning restore CA1001
{
    public const int Runs = 100_000;

    private sealed class Config : ManualConfig
    {
        public Config()
        {
            // With one invocation and no unrolling, each of the 1,000 measured iterations is a
            // single request, so about ten of them lie above the 99th percentile. The 50 warm-up
            // requests are not counted.
            AddJob(Job.Default.WithStrategy(RunStrategy.Monitoring).WithInvocationCount(1).WithUnrollFactor(1)
                .WithWarmupCount(50).WithIterationCount(1000).WithLaunchCount(1));
            AddColumn(new PercentileColumn(50), new PercentileColumn(99));
        }
    }

    private string _folder = "";
    private WebApplication _app = null!;
    private HttpClient _client = null!;
    private long _middlePilot;
    private long _firstPilot;
    private long _lastPilot;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "stardrift-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        string db = Path.Combine(_folder, "scores.db");
        // Port 0 lets the system choose a free port. The request limit is set far above the 1,050
        // requests each benchmark sends from one address.
        _app = ServerSetup.Build(["--urls", "http://127.0.0.1:0", "--ConnectionStrings:Sqlite", "Data Source=" + db,
            "--Server:VerifyRuns", "false", "--Server:RequestsPerAddressPerMinute", "100000000", "--Logging:LogLevel:Default", "Warning"]);
        (_firstPilot, _lastPilot) = Seed("Data Source=" + db);
        _app.StartAsync().GetAwaiter().GetResult();
        // Must follow the start: the port really bound is known only then.
        string address = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        _client = new HttpClient { BaseAddress = new Uri(address) };
        // An id, not a rank: ids run from 1 to 100,000 and scores are random.
        _middlePilot = Runs / 2;
    }

    /// <summary>100,000 pilots, each with one verified run and its board row, written in one transaction; returns the
    /// pilots with the best and the worst score.</summary>
    private static (long First, long Last) Seed(string connection)
    {
        using var conn = new SqliteConnection(connection);
        conn.Open();
        using var tx = conn.BeginTransaction();
        // The fixed seed gives the same scores, and so the same pilots and ranks, in every launch.
        var random = new Random(17);
        byte[] replay = Verification.ReplayCompression.Compress(new byte[2048]);
        using var pilot = Command(conn, tx, "INSERT INTO pilots (id, name, name_key, token_hash, created_at) VALUES ($id, $name, $key, $hash, 0)");
        using var run = Command(conn, tx, """
            INSERT INTO runs (id, pilot_id, difficulty, claimed_score, claimed_levels, game_version, replay_bytes, status, posted_at, attempts, score, levels_cleared)
            VALUES ($id, $id, 2, $score, 2, 'bench', 2048, 2, $at, 1, $score, 2)
            """);
        using var stored = Command(conn, tx, "INSERT INTO replays (run_id, data) VALUES ($id, $data)");
        using var entry = Command(conn, tx, "INSERT INTO board_entries (difficulty, pilot_id, run_id, score, levels_cleared, achieved_at) VALUES (2, $id, $id, $score, 2, $at)");
        long best = -1, worst = long.MaxValue, first = 0, last = 0;
        for (long i = 1; i <= Runs; i++)
        {
            long score = random.Next(0, 2_000_000);
            // On equal scores the earlier pilot stays first and the later one becomes last: scores
            // 500, 900, 900, 500 give first = 2 and last = 4.
            if (score > best) (best, first) = (score, i);
            if (score <= worst) (worst, last) = (score, i);
            long at = 1_700_000_000_000 + i * 1000;
            Run(pilot, ("$id", i), ("$name", "Pilot " + i), ("$key", "PILOT " + i), ("$hash", System.Security.Cryptography.SHA256.HashData(BitConverter.GetBytes(i))));
            Run(run, ("$id", i), ("$score", score), ("$at", at));
            Run(stored, ("$id", i), ("$data", replay));
            Run(entry, ("$id", i), ("$score", score), ("$at", at));
        }
        // The rows are inserted directly, so the total is written here too and must equal the
        // number of entries.
        using (var total = Command(conn, tx, $"INSERT INTO board_totals (difficulty, total) VALUES (2, {Runs})")) total.ExecuteNonQuery();
        tx.Commit();
        // Runs after the commit, hence without a transaction, so that the query planner's
        // statistics cover the full tables.
        using var analyze = Command(conn, null, "ANALYZE");
        analyze.ExecuteNonQuery();
        return (first, last);
    }

    private static SqliteCommand Command(SqliteConnection conn, SqliteTransaction? tx, string sql)
    {
        var c = conn.CreateCommand();
        // The SQLite provider refuses a command that lacks the connection's open transaction.
        c.Transaction = tx;
        c.CommandText = sql;
        return c;
    }

    private static void Run(SqliteCommand c, params (string Name, object Value)[] values)
    {
        // The prepared commands are reused for every pilot, so the previous row's parameters must
        // go before the same names are added again.
        c.Parameters.Clear();
        foreach (var (name, value) in values) c.Parameters.AddWithValue(name, value);
        c.ExecuteNonQuery();
    }

    /// <summary>
    /// Reads the whole body, and throws on an error status, so a failed request cannot pass as a
    /// fast one.
    /// </summary>
    [Benchmark]
    public async Task<int> TopOfTheBoard() => (await _client.GetByteArrayAsync("/api/v1/boards/normal?top=20")).Length;

    [Benchmark]
    public async Task<int> AroundAPilotInTheMiddle() => (await _client.GetByteArrayAsync($"/api/v1/boards/normal/around/{_middlePilot}?span=5")).Length;

    [Benchmark]
    public async Task<int> AroundTheFirstPilot() => (await _client.GetByteArrayAsync($"/api/v1/boards/normal/around/{_firstPilot}?span=5")).Length;

    [Benchmark]
    public async Task<int> AroundTheLastPilot() => (await _client.GetByteArrayAsync($"/api/v1/boards/normal/around/{_lastPilot}?span=5")).Length;

    [Benchmark]
    public async Task<int> HtmlPage() => (await _client.GetByteArrayAsync("/boards/normal")).Length;

    [GlobalCleanup]
    public void Cleanup()
    {
        _client.Dispose();
        _app.StopAsync().GetAwaiter().GetResult();
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        // Pooled connections keep the database file open after disposal, which can block deleting
        // the folder.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }
}
