/*
 * Tests BoardQueries directly against a database file, without the web server. xUnit makes a new
 * instance for each test, so the constructor gives each one an empty, migrated database and
 * Dispose removes it. A test calls Seed once, opens a context with Open, and compares the answers
 * with an order worked out in memory or examines the query plans. Those plans come from
 * PlanRecorder, which Open attaches to the context and which explains each board read just before
 * it runs.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Diagnostics;
using Stardrift.Server.Data;

namespace Stardrift.Server.Tests.Data;

/// <summary>
/// The board's reads straight against a fresh SQLite file with the server's own schema: the page around a pilot
/// among many equal scores, and the plans SQLite makes for every read, which must enter the board's indexes at the
/// pilot's score rather than walk a board from one end.
/// </summary>
public sealed class BoardQueriesTests : IDisposable
{
    /// <summary>
    /// Seed writes this difficulty as a literal 2 in its SQL, so the two must change together.
    /// </summary>
    private const int Normal = 2;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "stardrift-board-" + Guid.NewGuid().ToString("N"));
    private readonly string _connection;
    private readonly PlanRecorder _plans = new();

    public BoardQueriesTests()
    {
        Directory.CreateDirectory(_folder);
        _connection = "Data Source=" + Path.Combine(_folder, "scores.db");
        new ScoreStore(DatabaseKind.Sqlite, _connection).Migrate();
    }

    public void Dispose()
    {
        // Pooled connections keep the file open after they are closed, and on Windows an open file
        // cannot be deleted.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Only contexts made here are recorded; the migration and Seed use connections of their own.
    /// </summary>
    private SqliteScoreDb Open() => new(new DbContextOptionsBuilder<SqliteScoreDb>().UseSqlite(_connection).AddInterceptors(_plans).Options);

    /// <summary>One pilot, run and board row per entry; the pilot's and run's id is its place in the list plus one.</summary>
    private void Seed(List<(long Score, long At)> entries)
    {
        using var conn = new SqliteConnection(_connection);
        conn.Open();
        // One transaction for all rows: committing each insert separately would make the 2,000
        // pilots slow.
        using var tx = conn.BeginTransaction();
        for (int i = 0; i < entries.Count; i++)
        {
            long id = i + 1;
            var (score, at) = entries[i];
            // The id's bytes stand in the hash column, which gives each pilot a different value.
            Exec(conn, tx, "INSERT INTO pilots (id, name, name_key, token_hash, created_at) VALUES ($id, $name, $name, $hash, 0)",
                ("$id", id), ("$name", "P" + id), ("$hash", BitConverter.GetBytes(id)));
            Exec(conn, tx, """
                INSERT INTO runs (id, pilot_id, difficulty, claimed_score, claimed_levels, game_version, replay_bytes, status, posted_at, attempts, score, levels_cleared)
                VALUES ($id, $id, 2, $score, 1, 'test', 10, 2, $at, 1, $score, 1)
                """, ("$id", id), ("$score", score), ("$at", at));
            // The board row repeats the run's score and time, as it must for Order to predict the
            // board from the entries.
            Exec(conn, tx, "INSERT INTO board_entries (difficulty, pilot_id, run_id, score, levels_cleared, achieved_at) VALUES (2, $id, $id, $score, 1, $at)",
                ("$id", id), ("$score", score), ("$at", at));
        }
        // The total lives in a table of its own, so rows inserted by hand need it set by hand; the
        // page around a pilot is checked against this count.
        Exec(conn, tx, "INSERT INTO board_totals (difficulty, total) VALUES (2, $n)", ("$n", (long)entries.Count));
        tx.Commit();
    }

    private static void Exec(SqliteConnection conn, SqliteTransaction tx, string sql, params (string Name, object Value)[] values)
    {
        using var c = conn.CreateCommand();
        c.Transaction = tx;
        c.CommandText = sql;
        foreach (var (name, value) in values) c.Parameters.AddWithValue(name, value);
        c.ExecuteNonQuery();
    }

    /// <summary>60 pilots on three scores, some posted in the same millisecond, so every tie-break is needed.</summary>
    private static List<(long Score, long At)> Ties()
    {
        // The fixed seed gives the same entries on each run, so a failure can be repeated.
        var random = new Random(5);
        var entries = new List<(long, long)>();
        // The upper bound of Next is exclusive, so scores are 100, 200 or 300 and times 1,000 to
        // 1,019. That is 60 possible pairs for 60 pilots, so some pilots share both and only the
        // run id separates them.
        for (int i = 0; i < 60; i++) entries.Add((100 * random.Next(1, 4), 1_000 + random.Next(0, 20)));
        return entries;
    }

    /// <summary>Pilot ids best first: score down, then the earlier post, then the lower run id.</summary>
    private static List<long> Order(List<(long Score, long At)> entries) =>
        [.. Enumerable.Range(0, entries.Count).OrderByDescending(i => entries[i].Score).ThenBy(i => entries[i].At).ThenBy(i => i).Select(i => (long)i + 1)];

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public async Task The_page_around_every_pilot_among_equal_scores_is_the_boards_own_slice(int span)
    {
        var entries = Ties();
        Seed(entries);
        var order = Order(entries);
        await using var db = Open();
        for (int place = 0; place < order.Count; place++)
        {
            var around = await BoardQueries.AroundAsync(db, Normal, order[place], span, CancellationToken.None);
            // Places count from 0 and the window is cut at both ends. With span 3, place 0 gives
            // places 0 to 3, which are ranks 1 to 4, and place 59 gives places 56 to 59. With span
            // 0 it is the pilot's own row.
            int first = Math.Max(0, place - span), last = Math.Min(order.Count - 1, place + span);
            Assert.Equal(place + 1, around.Rank);
            Assert.Equal(order.Count, around.Total);
            // The end of a C# range is exclusive, hence the plus one.
            Assert.Equal(order[first..(last + 1)], around.Rows.Select(r => r.PilotId));
            Assert.Equal(Enumerable.Range(first + 1, last - first + 1).Select(r => (long)r), around.Rows.Select(r => r.Rank));
            // The rank read on its own must agree with the one on the page.
            Assert.Equal(place + 1, await BoardQueries.RankAsync(db, Normal, order[place], CancellationToken.None));
        }
        var top = await BoardQueries.TopAsync(db, Normal, 10, CancellationToken.None);
        Assert.Equal(order[..10], top.Rows.Select(r => r.PilotId));
    }

    [Fact]
    public async Task Every_board_read_enters_an_index_at_the_pilots_score_and_the_rank_counts_in_the_narrow_one()
    {
        var random = new Random(9);
        // Scores spread over a million values and a pilot from the middle of the list make this a
        // board where reading from one end would be costly.
        Seed([.. Enumerable.Range(0, 2_000).Select(i => ((long)random.Next(0, 1_000_000), 1_000L + i))]);
        await using var db = Open();
        // Leaves only the plans of the two reads below to be judged.
        _plans.Plans.Clear();
        await BoardQueries.AroundAsync(db, Normal, 1_000, 5, CancellationToken.None);
        await BoardQueries.TopAsync(db, Normal, 20, CancellationToken.None);

        // Without this, a recorder that caught nothing would let the loop pass.
        Assert.NotEmpty(_plans.Plans);
        foreach (var (sql, plan) in _plans.Plans)
        {
            // A walk of the whole table, or a sort after reading, would grow with the board.
            Assert.DoesNotContain("SCAN", plan);
            Assert.DoesNotContain("TEMP B-TREE", plan);
            // The steps of a plan are joined into one text, so this looks at the first step, while
            // the two checks above cover them all.
            Assert.StartsWith("SEARCH", plan);
        }
        // Picks the count that compares with a parameter by "greater than", which is the part of
        // the rank made of better scores.
        var counts = _plans.Plans.Where(p => p.Sql.Contains("COUNT(", StringComparison.Ordinal) && p.Sql.Contains("> @", StringComparison.Ordinal)).ToList();
        // The plan must use both columns of the index: equality on difficulty, then a range on
        // score. The text is SQLite's own wording.
        Assert.Contains(counts, p => p.Plan.Contains("ix_board_score (difficulty=? AND score>?)", StringComparison.Ordinal));
        // The neighbours above and below start at the pilot's score.
        var pages = _plans.Plans.Where(p => p.Sql.Contains("\"score\" >= @", StringComparison.Ordinal) || p.Sql.Contains("\"score\" <= @", StringComparison.Ordinal)).ToList();
        // One read goes up from the pilot's score and one goes down, so a third or a missing one
        // means the queries have changed shape.
        Assert.Equal(2, pages.Count);
        // SQLite writes the bound as > or < in a plan even when the query says >= or <=.
        Assert.All(pages, p => Assert.Matches(@"score[<>]\?", p.Plan));
    }

    /// <summary>Asks SQLite for the plan of every read of the board, with the read's own parameters, before it runs.</summary>
    private sealed class PlanRecorder : DbCommandInterceptor
    {
        public readonly List<(string Sql, string Plan)> Plans = new();

        public override ValueTask<InterceptionResult<DbDataReader>> ReaderExecutingAsync(DbCommand command, CommandEventData eventData,
            InterceptionResult<DbDataReader> result, CancellationToken cancellationToken = default)
        {
            Explain(command);
            return ValueTask.FromResult(result);
        }

        public override ValueTask<InterceptionResult<object>> ScalarExecutingAsync(DbCommand command, CommandEventData eventData,
            InterceptionResult<object> result, CancellationToken cancellationToken = default)
        {
            Explain(command);
            return ValueTask.FromResult(result);
        }

        private void Explain(DbCommand command)
        {
            // Commands that do not touch the board are passed over. The quotes are part of the
            // name as EF Core writes it.
            if (!command.CommandText.Contains("\"board_entries\"", StringComparison.Ordinal)) return;
            // Created straight on the connection, this command does not pass through EF Core, so
            // it is not intercepted in turn. It has to share the transaction of the command it
            // explains.
            using var explain = command.Connection!.CreateCommand();
            explain.Transaction = command.Transaction;
            explain.CommandText = "EXPLAIN QUERY PLAN " + command.CommandText;
            // The explained SQL still names its parameters, so each is copied into the new command
            // with its value.
            foreach (DbParameter p in command.Parameters)
            {
                var copy = explain.CreateParameter();
                copy.ParameterName = p.ParameterName;
                copy.Value = p.Value;
                explain.Parameters.Add(copy);
            }
            using var reader = explain.ExecuteReader();
            // One line for each step of the plan; column 3 of SQLite's answer is the readable
            // description.
            var lines = new List<string>();
            while (reader.Read()) lines.Add(reader.GetString(3));
            Plans.Add((command.CommandText, string.Join(" | ", lines)));
        }
    }
}
