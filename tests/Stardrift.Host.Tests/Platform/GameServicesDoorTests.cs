/*
 * Tests how calls and answers pass between a game and its outside services through the world's
 * door. The game calls world.Platform.GameServices, the calls go on to a fake that holds each
 * callback, and the test answers them by hand. An answer is then heard during a later world.Step,
 * in the order of asking, with a limit per frame. Recorder and Source capture those frames and
 * feed them to a second world, which must hear the same answers.
 */
using Stardrift.Host.Input;
using Stardrift.Host.Platform;

namespace Stardrift.Host.Tests.Platform;

/// <summary>The game services' answers reach the game only through the world's input door, recorded with the frame.</summary>
public class GameServicesDoorTests
{
    /// <summary>Services that keep every callback until the test answers it, in any order.</summary>
    private sealed class HeldServices : IGameServices
    {
        /// <summary>
        /// Callbacks stand in the order of the calls, so Held[0] belongs to the first request that
        /// takes an answer. Calls without a callback appear in Calls alone, so the two lists'
        /// indexes can differ.
        /// </summary>
        public readonly List<Action<bool>> Held = new();
        public readonly List<string> Calls = new();

        public bool IsSignedIn { get; set; }

        public void SignIn(Action<bool> done)
        {
            Calls.Add("sign in");
            Held.Add(done);
        }

        public void Activate() => Calls.Add("activate");

        public void SignOut()
        {
            Calls.Add("sign out");
            IsSignedIn = false;
        }

        public void ReportScore(long score, string leaderboardId, Action<bool> done)
        {
            Calls.Add("score");
            Held.Add(done);
        }

        public void ReportProgress(string achievementId, double progress, Action<bool> done)
        {
            Calls.Add("progress");
            Held.Add(done);
        }

        public void ShowLeaderboards() => Calls.Add("boards");

        public void ShowLeaderboard(string leaderboardId) => Calls.Add("board");

        public void ShowAchievements() => Calls.Add("achievements");
    }

    /// <summary>Held services whose boards can mark a slowed run.</summary>
    private sealed class MarkingServices : IGameServices, ISpeedMarkedScores
    {
        /// <summary>
        /// Wraps the held services and shares their lists, so a test reads Calls and Held in the
        /// same way for both kinds.
        /// </summary>
        private readonly HeldServices _held = new();
        public List<string> Calls => _held.Calls;
        public List<Action<bool>> Held => _held.Held;
        public bool IsSignedIn => _held.IsSignedIn;
        public void SignIn(Action<bool> done) => _held.SignIn(done);
        public void Activate() => _held.Activate();
        public void SignOut() => _held.SignOut();
        public void ReportScore(long score, string leaderboardId, Action<bool> done) => _held.ReportScore(score, leaderboardId, done);

        /// <summary>
        /// The expected calls show that slowed runs come through this overload, while a score at
        /// 100 percent takes the plain one even on boards that can mark it. The different text in
        /// Calls tells the two apart.
        /// </summary>
        public void ReportScore(long score, string leaderboardId, int speedPercent, Action<bool> done)
        {
            Calls.Add("score at " + speedPercent);
            Held.Add(done);
        }

        public void ReportProgress(string achievementId, double progress, Action<bool> done) => _held.ReportProgress(achievementId, progress, done);
        public void ShowLeaderboards() => _held.ShowLeaderboards();
        public void ShowLeaderboard(string leaderboardId) => _held.ShowLeaderboard(leaderboardId);
        public void ShowAchievements() => _held.ShowAchievements();
    }

    [Theory]
    [InlineData(true, 75, "score at 75")]
    [InlineData(true, 100, "score")]
    [InlineData(false, 100, "score")]
    [InlineData(false, 50, null)]   // boards that cannot mark a slowed run are not given it; the game hears "not posted"
    public void A_slowed_score_goes_on_with_its_speed_only_to_boards_that_can_mark_it(bool canMark, int speed, string? call)
    {
        var world = new World(new WorldOptions { Seed = 1 });
        var held = new HeldServices();
        var marking = new MarkingServices();
        // Reading the property back gives the world's own door and not the object assigned, so the
        // cast below works even when the services behind it cannot mark a speed.
        world.Platform.GameServices = canMark ? marking : held;
        var heard = new List<bool>();

        ((ISpeedMarkedScores)world.Platform.GameServices).ReportScore(10, "b", speed, heard.Add);
        var calls = canMark ? marking.Calls : held.Calls;
        Assert.Equal(call == null ? [] : [call], calls);
        // When the score was withheld there is no callback here to answer, so the false expected
        // below has to come from the door itself.
        foreach (var done in canMark ? marking.Held : held.Held) done(true);
        world.Step();

        Assert.Equal([call != null], heard);
    }

    private sealed class Recorder : IFrameRecorder
    {
        public readonly List<FrameInput> Frames = new();

        public void Record(in FrameInput frame) => Frames.Add(frame);
    }

    private sealed class Source(IReadOnlyList<FrameInput> frames) : IFrameSource
    {
        private int _next;

        public bool TryNext(out FrameInput frame)
        {
            // Past the end the frame is default and the result false. The index moves on after the
            // comparison, so each recorded frame is handed out once, in order.
            frame = _next < frames.Count ? frames[_next] : default;
            return _next++ < frames.Count;
        }
    }

    /// <summary>
    /// The recorder is attached before the first step, so the recording starts with frame one; a
    /// replay fed from a later start would be out of step with the game's calls.
    /// </summary>
    private static (World World, HeldServices Outside, Recorder Recorder) Live()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        var outside = new HeldServices();
        world.Platform.GameServices = outside;
        var recorder = new Recorder();
        world.Door.Recorder = recorder;
        return (world, outside, recorder);
    }

    [Fact]
    public void An_answer_reaches_the_game_with_the_next_frame_and_never_in_between()
    {
        var (world, outside, _) = Live();
        var heard = new List<bool>();
        world.Platform.GameServices.SignIn(heard.Add);
        world.Step();
        // The services answer between two frames. The callback must stay silent until the next
        // step, so that the answer belongs to a recorded frame.
        outside.Held[0](true);
        Assert.Empty(heard);

        world.Step();

        Assert.Equal([true], heard);
        Assert.Equal(1, world.Door.Current.Answers);
        Assert.Equal(FrameEvents.Answered, world.Door.Current.Events & FrameEvents.Answered);
        world.Step();
        Assert.Equal([true], heard);
        // Nothing is left waiting, and the extra step above shows the answer is not delivered
        // twice.
        Assert.Equal(0, world.Platform.ServicesDoor.Waiting);
    }

    [Fact]
    public void Answers_come_in_the_order_asked_even_when_a_later_one_arrives_first()
    {
        var (world, outside, _) = Live();
        var heard = new List<string>();
        var services = world.Platform.GameServices;
        services.SignIn(ok => heard.Add("sign in " + ok));
        services.ReportScore(10, "b", ok => heard.Add("score " + ok));
        services.ReportProgress("a", 100, ok => heard.Add("progress " + ok));

        // The third and second requests are answered first. Both must wait behind the sign-in, or
        // the order heard would depend on how fast the services reply.
        outside.Held[2](true);
        outside.Held[1](false);
        world.Step();
        Assert.Empty(heard); // the sign-in, asked first, has not been answered
        outside.Held[0](true);
        world.Step();

        Assert.Equal(["sign in True", "score False", "progress True"], heard);
        Assert.Equal(3, world.Door.Current.Answers);
        // One bit for each answer: the sign-in and the progress set theirs, and the refused score
        // leaves the middle one clear.
        Assert.Equal(0b101u, world.Door.Current.AnswerBits);
    }

    [Fact]
    public void Signing_in_and_out_is_heard_from_the_frame_after_the_services_say_so()
    {
        var (world, outside, _) = Live();
        outside.IsSignedIn = true;
        // The outside state has already changed, but the game sees the value taken in with the
        // last frame.
        Assert.False(world.Platform.GameServices.IsSignedIn);
        world.Step();
        Assert.True(world.Platform.GameServices.IsSignedIn);
        Assert.Equal(FrameEvents.SignedIn, world.Door.Current.Events);

        world.Platform.GameServices.SignOut();
        // The fake signed out at once inside the call, yet the game goes on reading the old state
        // until the next step.
        Assert.True(world.Platform.GameServices.IsSignedIn);
        world.Step();
        Assert.False(world.Platform.GameServices.IsSignedIn);
        Assert.Equal(["sign out"], outside.Calls);
    }

    [Fact]
    public void More_answers_than_a_frame_carries_wait_for_the_next_frames()
    {
        var (world, outside, _) = Live();
        int heard = 0;
        // Five more than one frame can carry: the first step delivers MaxAnswers of them and the
        // second the remaining five, with none dropped.
        for (int i = 0; i < FrameInput.MaxAnswers + 5; i++) world.Platform.GameServices.ReportScore(i, "b", _ => heard++);
        foreach (var done in outside.Held) done(true);

        world.Step();
        Assert.Equal(FrameInput.MaxAnswers, heard);
        world.Step();
        Assert.Equal(FrameInput.MaxAnswers + 5, heard);
    }

    [Fact]
    public void A_replay_hears_the_recorded_answers_and_not_its_own_services()
    {
        var (live, liveOutside, recorder) = Live();
        var liveHeard = new List<string>();
        // The game's part, run unchanged after each step of both worlds. The callbacks capture the
        // frame in which they were asked, so the label 2 stays on a sign-in answer that arrives in
        // frame 4.
        Action<IGameServices, List<string>, int> play = (services, heard, frame) =>
        {
            if (frame == 2) services.SignIn(ok => heard.Add($"{frame}: sign in {ok} {services.IsSignedIn}"));
            if (frame == 4) services.ReportProgress("a", 100, ok => heard.Add($"{frame}: progress {ok}"));
            if (frame == 6) heard.Add($"{frame}: signed in {services.IsSignedIn}");
        };
        for (int f = 1; f <= 8; f++)
        {
            live.Step();
            play(live.Platform.GameServices, liveHeard, f);
            if (f == 3)
            {
                // State and answer change together after frame 3 and travel in frame 4. The
                // callback reads IsSignedIn as true, so the new state is in place by the time the
                // answer is heard.
                liveOutside.IsSignedIn = true;
                liveOutside.Held[0](true);
            }
            // Held[1] is the progress report asked in frame 4; answered here, it is heard in frame
            // 6, before the game's own entry for that frame.
            if (f == 5) liveOutside.Held[1](true);
        }

        using var replay = new World(new WorldOptions { Seed = 1 });
        var refusing = new HeldServices(); // answers nothing, and nobody is signed in
        replay.Platform.GameServices = refusing;
        // Frames now come from the recording, so the sign-in state and the answers are the live
        // run's although the services behind this world hold their callbacks unanswered.
        replay.Door.Source = new Source(recorder.Frames);
        var replayHeard = new List<string>();
        for (int f = 1; f <= 8; f++)
        {
            replay.Step();
            play(replay.Platform.GameServices, replayHeard, f);
        }

        // Pinning the live list first keeps the next comparison meaningful, since two empty lists
        // would also be equal.
        Assert.Equal(["2: sign in True True", "4: progress True", "6: signed in True"], liveHeard);
        Assert.Equal(liveHeard, replayHeard);
        // The replay reports on (a verifier counts what the run unlocked) but signs nobody in.
        Assert.Equal(["progress"], refusing.Calls);
        live.Dispose();
    }
}
