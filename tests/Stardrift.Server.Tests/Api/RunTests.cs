/*
 * Checks the life of a posted run over HTTP: accepted and queued, judged by a worker, then ranked
 * with its replay on offer, or kept as rejected. Posts that cannot be taken at all are refused at
 * once and leave no row. FakeVerifier.Replay makes replays that state their own outcome, so a test
 * decides the verdict by making the claim agree or disagree with the replay. Most tests create a
 * pilot of their own and look only at that pilot's runs, because the server and its data are
 * shared within a class. The two sealed classes at the end run everything on SQLite and on
 * Postgres.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using Microsoft.EntityFrameworkCore;
using Stardrift.Game.Services;
using Stardrift.Server.Api;

namespace Stardrift.Server.Tests.Api;

public abstract class RunTests<TServer>(TServer server) : IClassFixture<TServer> where TServer : ServerFixture
{
    [SkippableFact]
    public async Task A_run_whose_replay_gives_the_claimed_score_is_verified_ranked_and_its_replay_downloads_as_posted()
    {
        server.SkipUnlessReady();
        var pilot = await server.Client.CreatePilotAsync();
        byte[] replay = FakeVerifier.Replay(3, 12_345, 2);
        var posted = await server.Client.PostAcceptedAsync(pilot.Token, 3, 12_345, 2, replay);
        // The post only queues the run; score and verdict come later, so they are read after the
        // wait.
        Assert.Equal("queued", posted.Status);

        var run = await server.Client.WaitForVerdictAsync(posted.Id);
        Assert.Equal(("verified", 12_345L, 2), (run.Status, run.Score!.Value, run.LevelsCleared!.Value));

        var around = await server.Client.GetFromJsonAsync<BoardAround>($"/api/v1/boards/hard/around/{pilot.Id}");
        var own = Assert.Single(around!.Rows, r => r.PilotId == pilot.Id);
        // The row is compared with the rank in the same answer, not with a fixed number, so other
        // runs on the hard board do no harm.
        Assert.Equal((around.Rank!.Value, 12_345L, posted.Id), (own.Rank, own.Score, own.RunId));

        var download = await server.Client.GetAsync($"/api/v1/runs/{posted.Id}/replay");
        Assert.Equal(replay, await download.Content.ReadAsByteArrayAsync());
        await using var db = server.Store.Open();
        var stored = await db.Replays.SingleAsync(r => r.RunId == posted.Id);
        // The stored bytes differ from the posted ones, so the equal download above shows that the
        // server turns them back on the way out.
        Assert.NotEqual(replay, stored.Data);
    }

    /// <summary>
    /// The replay itself gives 5,000 points and one level in each case. The first two cases claim
    /// something else; the third claims exactly that, but its replay goes astray at frame 4,321.
    /// </summary>
    public static TheoryData<string, long, int, long?, string> Tampered => new()
    {
        // claimed score, claimed levels, where the replay's input was edited, what the reason says
        { "claimed score edited", 99_999, 1, null, "claimed a score of 99999, but its replay gives 5000" },
        { "claimed levels edited", 5_000, 4, null, "claimed 4 levels cleared, but its replay clears 1" },
        { "input edited", 5_000, 1, 4_321, "at frame 4321" },
    };

    [SkippableTheory]
    [MemberData(nameof(Tampered))]
    public async Task A_run_whose_claim_or_input_was_edited_is_kept_as_rejected_with_its_reason_and_is_not_ranked(
        string what, long claimedScore, int claimedLevels, long? divergesAt, string reason)
    {
        server.SkipUnlessReady();
        var pilot = await server.Client.CreatePilotAsync();
        byte[] replay = FakeVerifier.Replay(1, 5_000, 1, divergesAt);
        var posted = await server.Client.PostAcceptedAsync(pilot.Token, 1, claimedScore, claimedLevels, replay);

        var run = await server.Client.WaitForVerdictAsync(posted.Id);
        // Assert.True is used for its message, which names the case that failed.
        Assert.True(run.Status == "rejected", what);
        Assert.Contains(reason, run.Reason);
        // Null is expected where only the claim was false: the replay then played through and
        // there is no frame to name.
        Assert.Equal(divergesAt, run.DivergedFrame);
        var around = await server.Client.GetFromJsonAsync<BoardAround>($"/api/v1/boards/easy/around/{pilot.Id}");
        Assert.Null(around!.Rank);
        // The run is still readable through its id, but its replay is not offered for download.
        await (await server.Client.GetAsync($"/api/v1/runs/{posted.Id}/replay")).ProblemAsync(HttpStatusCode.NotFound);
    }

    /// <summary>
    /// The number is the claimed difficulty, while the replay is made on difficulty 2. Only the
    /// last two cases differ from it: 3 exists, so it is refused for disagreeing with the replay
    /// (422), while 7 is no difficulty at all (400).
    /// </summary>
    public static TheoryData<string, int, HttpStatusCode, string> Refused => new()
    {
        { "other version", 2, HttpStatusCode.UnprocessableEntity, "made with game version 0.9; this server plays version test-1" },
        { "truncated", 2, HttpStatusCode.UnprocessableEntity, "cannot be read: the file ends too early" },
        { "oversized", 2, HttpStatusCode.RequestEntityTooLarge, "at most 65536" },
        { "empty", 2, HttpStatusCode.BadRequest, "needs its replay" },
        { "other difficulty", 3, HttpStatusCode.UnprocessableEntity, "claims difficulty 3, but its replay was played on difficulty 2" },
        { "no such difficulty", 7, HttpStatusCode.BadRequest, "1 (easy), 2 (normal) or 3 (hard), not 7" },
    };

    [SkippableTheory]
    [MemberData(nameof(Refused))]
    public async Task A_replay_that_cannot_be_taken_is_refused_at_once_with_the_right_answer(
        string what, int claimedDifficulty, HttpStatusCode status, string detail)
    {
        server.SkipUnlessReady();
        var pilot = await server.Client.CreatePilotAsync();
        byte[] good = FakeVerifier.Replay(2, 700, 1);
        // Cases not listed send the good replay, because what is wrong with them is the claimed
        // difficulty. The oversized one appends as many bytes as the limit allows to a good
        // replay, so it is over by the length of that replay. The expected text spells the limit
        // out as 65536 and has to follow it if it changes.
        byte[] replay = what switch
        {
            "other version" => FakeVerifier.Replay(2, 700, 1, version: "0.9"),
            "truncated" => good[..(good.Length - 6)],
            "oversized" => [.. good, .. new byte[server.Verifier.MaxReplayBytes]],
            "empty" => [],
            _ => good,
        };
        var response = await server.Client.PostRunAsync(pilot.Token, claimedDifficulty, 700, 1, replay);
        Assert.Contains(detail, (await response.ProblemAsync(status)).Detail());
        await using var db = server.Store.Open();
        // The pilot is new, so any run under its id would have come from this post. Here nothing
        // is kept, unlike a false claim, which stays as a rejected run.
        Assert.False(await db.Runs.AnyAsync(r => r.PilotId == pilot.Id), what + " must not be queued");
    }

    [SkippableFact]
    public async Task A_body_that_is_not_the_json_expected_is_refused_with_a_problem_not_a_trace()
    {
        server.SkipUnlessReady();
        var pilot = await server.Client.CreatePilotAsync();
        // In turn: JSON that breaks off, an array where an object belongs, text where the
        // difficulty needs a number, and a replay that is not Base64.
        foreach (string body in new[] { "{", "[1,2]", "{\"difficulty\":\"hard\"}", "{\"replay\":\"***\"}" })
        {
            var request = new HttpRequestMessage(HttpMethod.Post, "/api/v1/runs") { Content = new StringContent(body, Encoding.UTF8, "application/json") };
            request.Headers.Authorization = new("Bearer", pilot.Token);
            var problem = await (await server.Client.SendAsync(request)).ProblemAsync(HttpStatusCode.BadRequest);
            Assert.Contains("not the JSON expected", problem.Detail());
        }
        await (await server.Client.GetAsync("/api/v1/no-such-thing")).ProblemAsync(HttpStatusCode.NotFound);
    }

    [SkippableFact]
    public async Task A_post_sent_again_with_its_post_id_is_answered_with_the_run_it_made_and_queued_once()
    {
        server.SkipUnlessReady();
        var pilot = await server.Client.CreatePilotAsync();
        var other = await server.Client.CreatePilotAsync();
        // One id goes into the shared body, so each Send repeats the same post.
        var postId = Guid.NewGuid();
        byte[] replay = FakeVerifier.Replay(2, 4_200, 1);
        var body = new { difficulty = 2, score = 4_200, levelsCleared = 1, replay, postId };
        // Builds a new request for each call, because HttpClient refuses to send the same message
        // twice.
        async Task<HttpResponseMessage> Send(PilotCreated p)
        {
            var request = new HttpRequestMessage(HttpMethod.Post, "/api/v1/runs") { Content = JsonContent.Create(body) };
            request.Headers.Authorization = new("Bearer", p.Token);
            return await server.Client.SendAsync(request);
        }

        // Sent together rather than in turn, so the server may see the second and third before it
        // has finished with the first.
        var answers = await Task.WhenAll(Send(pilot), Send(pilot), Send(pilot));
        var runs = await Task.WhenAll(answers.Select(a => a.Content.ReadFromJsonAsync<RunInfo>()));
        Assert.Single(runs.Select(r => r!.Id).Distinct());
        // The three answers name the same run, but only the one that made it is answered with 202.
        Assert.Single(answers, a => a.StatusCode == HttpStatusCode.Accepted);
        // Another pilot's post id is its own.
        var theirs = await Send(other);
        Assert.Equal(HttpStatusCode.Accepted, theirs.StatusCode);
        await using var db = server.Store.Open();
        // Counted in the store, since equal ids in the answers do not rule out another row.
        Assert.Equal(1, await db.Runs.CountAsync(r => r.PilotId == pilot.Id));
    }

    [SkippableFact]
    public async Task Achievements_come_from_the_verified_replay_and_a_rejected_run_grants_none()
    {
        server.SkipUnlessReady();
        var pilot = await server.Client.CreatePilotAsync();
        // The ids are the game's own constants, so the server has to use the same ones.
        string first = Leaderboard.achievement_first_level_medium, hundred = Leaderboard.achievement_100_small_asteroids_medium;
        var verified = await server.Client.PostAcceptedAsync(pilot.Token, 2, 900, 1, FakeVerifier.Replay(2, 900, 1, null, FakeVerifier.Version, first));
        // The claim is one point above the 900 the replay gives, so the run is rejected although
        // its replay shows an achievement.
        var rejected = await server.Client.PostAcceptedAsync(pilot.Token, 2, 901, 1, FakeVerifier.Replay(2, 900, 1, null, FakeVerifier.Version, hundred));
        Assert.Equal("verified", (await server.Client.WaitForVerdictAsync(verified.Id)).Status);
        Assert.Equal("rejected", (await server.Client.WaitForVerdictAsync(rejected.Id)).Status);
        // The same achievement shown again by a later run is not granted twice.
        var again = await server.Client.PostAcceptedAsync(pilot.Token, 2, 950, 1, FakeVerifier.Replay(2, 950, 1, null, FakeVerifier.Version, first));
        Assert.Equal("verified", (await server.Client.WaitForVerdictAsync(again.Id)).Status);

        var list = await server.Client.GetFromJsonAsync<PilotAchievements>($"/api/v1/pilots/{pilot.Id}/achievements");
        var only = Assert.Single(list!.Achievements);
        // The grant keeps the run that first earned it, not the later one, and the rejected run's
        // achievement is absent.
        Assert.Equal((first, verified.Id), (only.Id, only.RunId));
    }
}

public sealed class RunTestsOnSqlite(SqliteServer server) : RunTests<SqliteServer>(server);

public sealed class RunTestsOnPostgres(PostgresServer server) : RunTests<PostgresServer>(server);
