/*
 * Records real headless autopilot runs of the game and posts them to an in-process score server
 * that verifies by playing the game again. The tests share one recorded run, post it as it is or
 * with one thing altered, and then check the verdict, the board or the refusal. Altered claims and
 * input are accepted and only rejected later by a worker, while files that cannot be read or
 * played are refused in the response to the post. The test bodies sit in a generic base class, and
 * the two sealed classes at the end run them on SQLite and on PostgreSQL, each with a database of
 * its own.
 */
using System.Net;
using System.Net.Http.Json;
using Microsoft.EntityFrameworkCore;
using Stardrift.Game;
using Stardrift.Game.Content;
using Stardrift.Game.Progress;
using Stardrift.Game.Replays;
using Stardrift.Game.Scenes;
using Stardrift.Host;
using Stardrift.Server.Api;
using Stardrift.Server.Verification;

namespace Stardrift.Server.Tests.Verification;

/// <summary>Replays of real headless autopilot runs, made once for the whole test run.</summary>
public static class AutopilotRuns
{
    private static readonly Lazy<GameContent> Content = new(() => new GameContent(new Meshes(), new Clips()));
    /// <summary>
    /// 60 * 20 is 1,200 steps of 1/60 s, the twenty seconds of play. Lazy runs the recording once
    /// even when test classes ask for it in parallel, so the one replay is shared and tests must
    /// build altered copies instead of changing it.
    /// </summary>
    private static readonly Lazy<Replay> Normal = new(() => Record(DifficultyLevels.Normal, seed: 5, frames: 60 * 20));

    /// <summary>Twenty seconds of level 1 on normal, flown by the autopilot.</summary>
    public static Replay TwentySecondsOnNormal => Normal.Value;

    /// <summary>
    /// Steps the world by a fixed 1/60 s rather than by real time, so the run takes only as long as
    /// the machine needs to compute it. The replay is whatever the world's RunRecorder holds after
    /// the last step.
    /// </summary>
    public static Replay Record(int difficulty, int seed, int frames)
    {
        using var world = StardriftGame.CreateWorld(new WorldOptions { Seed = seed }, Content.Value);
        world.Get<SettingsStore>().SetInt(ProgressKeys.Difficulty, difficulty);
        StardriftGame.EnableAutopilot(world);
        StardriftGame.StartRun(world, 1);
        for (int i = 0; i < frames; i++) world.Step(1f / 60f);
        return world.Get<RunRecorder>().Current!;
    }

    /// <summary>The same run with one frame's input changed: that frame lasted twice as long.</summary>
    public static Replay WithEditedFrame(Replay replay, int frame)
    {
        // The edit is made in a new array, while header and checkpoints are passed on as recorded.
        // The checkpoints therefore still describe the unedited run, and that mismatch is what
        // re-playing must find.
        var frames = replay.Frames.ToArray();
        frames[frame].DeltaTime *= 2;
        return new Replay(replay.Header, frames, replay.Checkpoints);
    }
}

/// <summary>A server that verifies with the game itself.</summary>
public class SqliteGameServer : SqliteServer
{
    /// <summary>
    /// The base fixture registers whatever this property returns as the server's verifier, so
    /// overriding it is enough to replace the fake.
    /// </summary>
    public override IRunVerifier Verifier { get; } = new GameRunVerifier();
}

public class PostgresGameServer : PostgresServer
{
    public override IRunVerifier Verifier { get; } = new GameRunVerifier();
}

public abstract class GameReplayTests<TServer>(TServer server) : IClassFixture<TServer> where TServer : ServerFixture
{
    [SkippableFact]
    public async Task A_real_autopilot_run_is_re_played_verified_and_ranked_with_the_score_the_game_gives()
    {
        server.SkipUnlessReady();
        var replay = AutopilotRuns.TwentySecondsOnNormal;
        int score = replay.Header.ClaimedScore;
        // A score of zero would let the later comparisons pass without proving that the score came
        // from re-playing.
        Assert.True(score > 0, "the autopilot scores in twenty seconds");
        var pilot = await server.Client.CreatePilotAsync();
        var posted = await server.Client.PostAcceptedAsync(pilot.Token, 2, score, replay.Header.LevelsCleared, ReplayFile.Write(replay));

        // Verification plays all the recorded frames in the real game, hence the long wait.
        var run = await server.Client.WaitForVerdictAsync(posted.Id, seconds: 120);
        // Passing the reason as the message makes a failed test show why the server rejected the
        // run.
        Assert.True(run.Status == "verified", run.Reason);
        Assert.Equal(score, run.Score);
        var around = await server.Client.GetFromJsonAsync<BoardAround>($"/api/v1/boards/normal/around/{pilot.Id}");
        Assert.Equal(score, Assert.Single(around!.Rows, r => r.PilotId == pilot.Id).Score);
    }

    /// <summary>
    /// Posts three runs that each break a different link: posted claim against replay, the replay's
    /// own claim against its content, and input against recorded state. All three are queued before
    /// the first verdict is awaited.
    /// </summary>
    [SkippableFact]
    public async Task A_real_run_whose_claimed_score_or_input_was_edited_is_rejected_with_the_frame_and_reason()
    {
        server.SkipUnlessReady();
        var replay = AutopilotRuns.TwentySecondsOnNormal;
        int score = replay.Header.ClaimedScore;
        var pilot = await server.Client.CreatePilotAsync();

        // The number posted is not the one the replay gives.
        var raised = await server.Client.PostAcceptedAsync(pilot.Token, 2, score + 1_000, 0, ReplayFile.Write(replay));
        // The replay's own claim edited to match it: the game still gives the old score.
        var edited = replay.With(replay.Header with { ClaimedScore = score + 1_000 });
        // Header and posted claim now agree, so comparing those two finds nothing; only the
        // re-played score shows the edit.
        var claimEdited = await server.Client.PostAcceptedAsync(pilot.Token, 2, score + 1_000, 0, ReplayFile.Write(edited));
        // One frame of input changed: the game's state leaves the recorded one.
        var input = await server.Client.PostAcceptedAsync(pilot.Token, 2, score, 0, ReplayFile.Write(AutopilotRuns.WithEditedFrame(replay, 200)));

        var a = await server.Client.WaitForVerdictAsync(raised.Id, seconds: 120);
        Assert.Equal("rejected", a.Status);
        Assert.Contains($"claimed a score of {score + 1_000}", a.Reason);
        var b = await server.Client.WaitForVerdictAsync(claimEdited.Id, seconds: 120);
        Assert.Equal("rejected", b.Status);
        Assert.Contains("does not hold together", b.Reason);
        var c = await server.Client.WaitForVerdictAsync(input.Id, seconds: 120);
        Assert.Equal("rejected", c.Status);
        Assert.NotNull(c.DivergedFrame);
        // Input before frame 200 is untouched, so the divergence cannot come earlier. It may be
        // noticed later, so the range runs to the end of the replay.
        Assert.InRange(c.DivergedFrame!.Value, 200, replay.Frames.Count);
        Assert.Contains("diverged at frame", c.Reason);

        var around = await server.Client.GetFromJsonAsync<BoardAround>($"/api/v1/boards/normal/around/{pilot.Id}");
        // This pilot is new and has only rejected runs, so it has no rank, even if the other test
        // has already put a different pilot on the same board.
        Assert.Null(around!.Rank);
    }

    /// <summary>
    /// The first value picks how the test spoils the file, the second is the expected status, and
    /// the third is a fragment the problem detail must contain.
    /// </summary>
    public static TheoryData<string, HttpStatusCode, string> Refused => new()
    {
        { "other version", HttpStatusCode.UnprocessableEntity, "made with game version 0.0.1-old; this server plays version " + GameVersion.Current },
        { "truncated", HttpStatusCode.UnprocessableEntity, "cannot be read: the replay file is cut short" },
        { "damaged", HttpStatusCode.UnprocessableEntity, "cannot be read: the replay file is damaged" },
        { "not a replay", HttpStatusCode.UnprocessableEntity, "cannot be read: the file is not a replay" },
        { "oversized", HttpStatusCode.RequestEntityTooLarge, "at most" },
    };

    [SkippableTheory]
    [MemberData(nameof(Refused))]
    public async Task A_real_replay_of_another_version_or_cut_short_damaged_or_oversized_is_refused_at_once(string what, HttpStatusCode status, string detail)
    {
        server.SkipUnlessReady();
        var replay = AutopilotRuns.TwentySecondsOnNormal;
        byte[] good = ReplayFile.Write(replay);
        // The other-version file is written anew by ReplayFile, so it is well formed and only its
        // version is wrong. The default arm is the oversized case: a good file plus MaxBytes zero
        // bytes, over the limit by the length of the good file.
        byte[] bytes = what switch
        {
            "other version" => ReplayFile.Write(replay.With(replay.Header with { GameVersion = "0.0.1-old" })),
            "truncated" => good[..(good.Length / 2)],
            "damaged" => Damaged(good),
            "not a replay" => "PK\u0003\u0004 a zip file"u8.ToArray(),
            _ => [.. good, .. new byte[ReplayFile.MaxBytes]],
        };
        var pilot = await server.Client.CreatePilotAsync();
        var response = await server.Client.PostRunAsync(pilot.Token, 2, replay.Header.ClaimedScore, 0, bytes);
        Assert.Contains(detail, (await response.ProblemAsync(status)).Detail());
        // Looks in the database itself, since a refusal must also leave no run behind for a worker
        // to pick up.
        await using var db = server.Store.Open();
        Assert.False(await db.Runs.AnyAsync(r => r.PilotId == pilot.Id), what + " must not be queued");
    }

    private static byte[] Damaged(byte[] good)
    {
        var copy = (byte[])good.Clone();
        // XOR with a nonzero value is certain to change the byte, and the length stays the same,
        // so this case differs from the truncated one.
        copy[copy.Length / 2] ^= 0x5A;
        return copy;
    }
}

public sealed class GameReplayTestsOnSqlite(SqliteGameServer server) : GameReplayTests<SqliteGameServer>(server);

public sealed class GameReplayTestsOnPostgres(PostgresGameServer server) : GameReplayTests<PostgresGameServer>(server);
