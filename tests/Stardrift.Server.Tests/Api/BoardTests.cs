/*
 * Checks the leaderboard over HTTP: the top of a board, the page around one pilot, and the answers
 * to bad requests. The abstract class holds the tests, and the two sealed classes at the end run
 * them on SQLite and on Postgres. FillAsync posts runs through the API and waits for their
 * verdicts, after which the boards are read back. The tests of a class share one server and its
 * data, so each test that fills boards keeps to its own difficulties: easy and hard in the first,
 * normal in the second. Another run posted to one of those boards would upset the totals and ranks
 * expected here.
 */
using System.Net;
using System.Net.Http.Json;
using Stardrift.Server.Api;

namespace Stardrift.Server.Tests.Api;

public abstract class BoardTests<TServer>(TServer server) : IClassFixture<TServer> where TServer : ServerFixture
{
    /// <summary>Posts verified runs one after the other (so their posting order is known) and waits for them all.</summary>
    private async Task<List<(PilotCreated Pilot, long Score)>> FillAsync(int difficulty, params long[] scores)
    {
        var pilots = new List<(PilotCreated, long)>();
        var runs = new List<long>();
        foreach (long score in scores)
        {
            var pilot = await server.Client.CreatePilotAsync();
            // The claim and the replay carry the same difficulty, score and levels, so the run is
            // verified.
            runs.Add((await server.Client.PostAcceptedAsync(pilot.Token, difficulty, score, 1, FakeVerifier.Replay(difficulty, score, 1))).Id);
            pilots.Add((pilot, score));
            await Task.Delay(3); // a later millisecond, so equal scores are told apart by their posting time
        }
        // Waiting starts only after the last post, so the verdicts may come in any order; the
        // posting times are already fixed.
        foreach (long id in runs) Assert.Equal("verified", (await server.Client.WaitForVerdictAsync(id)).Status);
        return pilots;
    }

    [SkippableFact]
    public async Task The_board_holds_each_pilots_best_run_best_first_with_the_earlier_of_equal_scores_ahead()
    {
        server.SkipUnlessReady();
        // The pilots at index 1 and 3 both post 900. The first of them then moves up to 1,000,
        // which leaves the other second with its 900.
        var pilots = await FillAsync(1, 300, 900, 500, 900, 100);
        // The second pilot does better later, then worse: the board keeps the best only.
        var second = pilots[1].Pilot;
        // Each verdict is awaited before the next post, so the 1,000 is on the board when the 200
        // is judged.
        foreach (long score in new long[] { 1_000, 200 })
        {
            var run = await server.Client.PostAcceptedAsync(second.Token, 1, score, 1, FakeVerifier.Replay(1, score, 1));
            await server.Client.WaitForVerdictAsync(run.Id);
        }
        // A run on another difficulty goes to that board only.
        await FillAsync(3, 5_000);

        var board = (await server.Client.GetFromJsonAsync<BoardPage>("/api/v1/boards/easy?top=10"))!;
        // The total counts pilots, not runs: seven runs were posted to this board by five pilots.
        Assert.Equal(5, board.Total);
        Assert.Equal(
            [(1L, second.Name, 1_000L), (2, pilots[3].Pilot.Name, 900), (3, pilots[2].Pilot.Name, 500), (4, pilots[0].Pilot.Name, 300), (5, pilots[4].Pilot.Name, 100)],
            board.Rows.Select(r => (r.Rank, r.Pilot, r.Score)));
        // A board answers to its number as well as its name, so 1 is the easy board again.
        var top2 = (await server.Client.GetFromJsonAsync<BoardPage>("/api/v1/boards/1?top=2"))!;
        Assert.Equal([second.Name, pilots[3].Pilot.Name], top2.Rows.Select(r => r.Pilot));
    }

    [SkippableFact]
    public async Task The_page_around_a_pilot_is_the_pilots_row_with_its_neighbours_cut_at_the_ends_of_the_board()
    {
        server.SkipUnlessReady();
        long[] scores = [.. Enumerable.Range(1, 12).Select(i => (long)i * 100)];
        var pilots = await FillAsync(2, scores);
        var byScore = pilots.OrderByDescending(p => p.Score).Select(p => p.Pilot).ToList();

        // Index counts from 0 and rank from 1. Index 5 with span 2 is rank 6 with ranks 4 to 8,
        // five rows; index 0 with span 3 has nothing above it, so ranks 1 to 4; index 11 is last
        // of twelve, so ranks 10 to 12; span 0 is the pilot's row alone.
        foreach (var (index, span, expectedFirst, expectedCount) in new[] { (5, 2, 4, 5), (0, 3, 1, 4), (11, 2, 10, 3), (6, 0, 7, 1) })
        {
            var pilot = byScore[index];
            var around = (await server.Client.GetFromJsonAsync<BoardAround>($"/api/v1/boards/normal/around/{pilot.Id}?span={span}"))!;
            Assert.Equal(index + 1, around.Rank);
            Assert.Equal(Enumerable.Range(expectedFirst, expectedCount).Select(i => (long)i), around.Rows.Select(r => r.Rank));
            Assert.Equal(byScore.Skip(expectedFirst - 1).Take(expectedCount).Select(p => p.Id), around.Rows.Select(r => r.PilotId));
        }

        // A pilot without a run is a normal answer with no rank and no rows, while an id that
        // belongs to nobody is a 404 in the cases below.
        var nobody = await server.Client.CreatePilotAsync();
        var empty = (await server.Client.GetFromJsonAsync<BoardAround>($"/api/v1/boards/normal/around/{nobody.Id}"))!;
        Assert.Null(empty.Rank);
        Assert.Empty(empty.Rows);
    }

    public static TheoryData<string, HttpStatusCode> BadBoardRequests => new()
    {
        { "/api/v1/boards/insane", HttpStatusCode.NotFound },
        { "/api/v1/boards/easy?top=0", HttpStatusCode.BadRequest },
        { "/api/v1/boards/easy?top=100000", HttpStatusCode.BadRequest },
        { "/api/v1/boards/easy?top=many", HttpStatusCode.BadRequest },
        { "/api/v1/boards/easy/around/1?span=-1", HttpStatusCode.BadRequest },
        { "/api/v1/boards/easy/around/99999999", HttpStatusCode.NotFound },
        { "/boards/%3Cscript%3E", HttpStatusCode.NotFound },
    };

    [SkippableTheory]
    [MemberData(nameof(BadBoardRequests))]
    public async Task A_board_request_out_of_bounds_is_answered_with_a_problem(string url, HttpStatusCode status)
    {
        server.SkipUnlessReady();
        var problem = await (await server.Client.GetAsync(url)).ProblemAsync(status);
        // The last case decodes to a script tag in the path, which must not come back as markup in
        // the raw JSON text.
        Assert.DoesNotContain("<script>", problem.ToString());
    }
}

public sealed class BoardTestsOnSqlite(SqliteServer server) : BoardTests<SqliteServer>(server);

public sealed class BoardTestsOnPostgres(PostgresServer server) : BoardTests<PostgresServer>(server);
