/*
 * Checks when timed calls and sequences run, by stepping a headless world frame by frame and
 * comparing counters and logs kept on small behaviours. Clockwork holds the methods scheduled by
 * name and the sequences that log frame counts; Voices logs names, to show order. Most tests get a
 * world from Make, schedule or start something, run frames and assert. A frame lasts 1/60 s, so
 * changing the length of one Run shifts the numbers expected later in that test.
 */
using Stardrift.Host.Scenes;
using Stardrift.Host.Tests.Support;
using Stardrift.Host.Time;

namespace Stardrift.Host.Tests.Time;

public class SchedulerTests
{
    private sealed class Clockwork : Behaviour
    {
        public readonly List<string> Log = new();
        public int Pings, Pongs, Limited;

        /// <summary>
        /// Scheduled by the strings "Ping" and "Pong", so renaming either method means changing
        /// those strings too; the compiler would not notice.
        /// </summary>
        private void Ping() => Pings++;
        private void Pong() => Pongs++;

        private void ThreeTimes()
        {
            // Because this tests for equality, a cancel without effect would let Limited climb
            // past 3 and fail the test.
            if (++Limited == 3) CancelScheduled(nameof(ThreeTimes));
        }

        /// <summary>
        /// An iterator's body runs only once it is advanced: "before" records the frame that
        /// started the sequence, "after" the one that resumed it.
        /// </summary>
        public IEnumerator<Wait> Steps(Wait wait)
        {
            try
            {
                Log.Add("before " + World.Clock.FrameCount);
                yield return wait;
                Log.Add("after " + World.Clock.FrameCount);
            }
            finally
            {
                Log.Add("finally");
            }
        }

        /// <summary>
        /// Has no end of its own, so when its log stops growing, something outside has ended it.
        /// </summary>
        public IEnumerator<Wait> EveryFrame()
        {
            while (true)
            {
                Log.Add("tick " + World.Clock.FrameCount);
                yield return Wait.NextFrame;
            }
        }

        public bool StartInFrameStep;

        protected internal override void FrameStep()
        {
            if (!StartInFrameStep) return;
            // Cleared before starting, so later frames do not start further sequences and add to
            // the log.
            StartInFrameStep = false;
            StartSequence(Steps(Wait.NextFrame));
        }
    }

    /// <summary>
    /// The caller must dispose the world; a deconstructed tuple cannot be a using declaration,
    /// hence the "using var _" in the tests.
    /// </summary>
    private static (World, Clockwork) Make()
    {
        var world = TestWorld.Create();
        var c = world.Object("clockwork").With<Clockwork>().Object.GetComponent<Clockwork>()!;
        return (world, c);
    }

    [Fact]
    public void A_timed_call_waits_game_time_and_freezes_while_paused()
    {
        var (world, c) = Make();
        using var _ = world;
        c.Schedule("Ping", 1f);

        world.Run(30);
        world.Clock.TimeScale = 0;
        world.Run(600);
        Assert.Equal(0, c.Pings);
        Assert.True(c.IsScheduled("Ping"));

        world.Clock.TimeScale = 1;
        world.Run(29);                  // 59 frames of game time: just short of 1 s
        Assert.Equal(0, c.Pings);
        // Now 61 frames of game time, about 1.017 s: one frame beyond the exact second, so
        // rounding in the summed frame times does not decide the result.
        world.Run(2);
        Assert.Equal(1, c.Pings);
        Assert.False(c.IsScheduled("Ping"));
        world.Run(120);
        Assert.Equal(1, c.Pings);
    }

    [Fact]
    public void Cancelling_one_name_keeps_the_others_repeating_at_their_rates()
    {
        var (world, c) = Make();
        using var _ = world;
        c.Schedule("Ping", 0.5f, 0.25f);
        c.Schedule("Pong", 0.5f, 0.5f);

        world.Run(66);                  // 1.1 s: pings at 0.5, 0.75, 1.0; pongs at 0.5, 1.0
        Assert.Equal((3, 2), (c.Pings, c.Pongs));

        c.CancelScheduled("Ping");
        Assert.False(c.IsScheduled("Ping"));
        Assert.True(c.IsScheduled("Pong"));
        world.Run(60);                  // 2.1 s: pongs at 1.5 and 2.0 as well
        Assert.Equal((3, 4), (c.Pings, c.Pongs));

        c.CancelAllScheduled();
        world.Run(60);
        Assert.Equal((3, 4), (c.Pings, c.Pongs));
    }

    [Fact]
    public void A_repeating_call_can_cancel_itself_from_inside()
    {
        var (world, c) = Make();
        using var _ = world;
        c.Schedule("ThreeTimes", 0f, 0.1f);
        // Two seconds leave room for about twenty calls, so a count of 3 comes from the cancel and
        // not from the run ending.
        world.Run(120);
        Assert.Equal(3, c.Limited);
        Assert.False(c.IsScheduled("ThreeTimes"));
    }

    [Fact]
    public void A_call_to_a_missing_method_is_logged_and_the_game_goes_on()
    {
        var (world, c) = Make();
        using var _ = world;
        c.Schedule("Nope", 0.1f);
        // 20 frames are 0.33 s, well past the delay. The world has ThrowOnBehaviourError set, so
        // getting beyond this line also shows that the missing name raised no exception.
        world.Run(20);
        Assert.True(world.Log.Contains("Nope"));
        Assert.False(c.IsScheduled("Nope"));
    }

    [Fact]
    public void Timed_calls_of_a_destroyed_object_never_run()
    {
        var (world, c) = Make();
        using var _ = world;
        c.Schedule("Ping", 0.5f, 0.5f);
        // 40 frames are 0.67 s: the call at 0.5 s has run and the one due at 1 s is still ahead
        // when the object is destroyed.
        world.Run(40);
        Assert.Equal(1, c.Pings);
        world.Destroy(c.Object);
        world.Run(120);
        Assert.Equal(1, c.Pings);
    }

    public static TheoryData<string, bool> PausedWaits => new()
    {
        { "seconds", false },
        { "next frame", false },
        { "real seconds", true },
    };

    private static Wait WaitFor(string kind) => kind switch
    {
        "seconds" => Wait.Seconds(0.5f),
        "real seconds" => Wait.RealSeconds(0.5f),
        _ => Wait.NextFrame,
    };

    [Theory]
    [MemberData(nameof(PausedWaits))]
    public void Sequences_freeze_while_paused_except_on_real_seconds(string kind, bool runsWhilePaused)
    {
        var (world, c) = Make();
        using var _ = world;
        world.Run(1);
        world.Clock.TimeScale = 0;
        var s = c.StartSequence(c.Steps(WaitFor(kind)));
        Assert.Equal(["before 1"], c.Log);  // ran at once up to its first wait

        world.Run(60);
        Assert.Equal(runsWhilePaused, c.Log.Contains("after 31"));   // 0.5 s of real time after frame 1
        Assert.Equal(runsWhilePaused, !s.IsRunning);

        world.Clock.TimeScale = 1;
        // 31 frames are about 0.52 s, enough for the half-second game wait that stood still during
        // the pause. The real-time sequence has already finished, so all kinds end with the same
        // three lines.
        world.Run(31);
        Assert.Equal(3, c.Log.Count);
        Assert.Equal("finally", c.Log[2]);
        Assert.False(s.IsRunning);
    }

    [Fact]
    public void A_sequence_waiting_seconds_resumes_in_the_first_frame_past_its_time()
    {
        var (world, c) = Make();
        using var _ = world;
        c.StartSequence(c.Steps(Wait.Seconds(0.5f)));
        world.Run(29);
        Assert.Equal(["before 0"], c.Log);
        // This reaches frame 31, yet the log must say 30: thirty frames make up the 0.5 s.
        world.Run(2);
        Assert.Equal(["before 0", "after 30", "finally"], c.Log);
    }

    [Fact]
    public void A_sequence_started_in_a_frame_step_waits_one_frame_for_the_next_frame()
    {
        var (world, c) = Make();
        using var _ = world;
        world.Run(2);
        c.StartInFrameStep = true;
        // Frame 3 starts the sequence from inside its own frame step, and must not also resume it.
        world.Run(1);
        Assert.Equal(["before 3"], c.Log);
        world.Run(1);
        Assert.Equal(["before 3", "after 4", "finally"], c.Log);
    }

    [Theory]
    [InlineData("deactivated")]
    [InlineData("destroyed")]
    [InlineData("stopped")]
    public void A_sequence_ends_when_its_object_is_deactivated_or_destroyed(string how)
    {
        var (world, c) = Make();
        using var _ = world;
        var s = c.StartSequence(c.EveryFrame());
        world.Run(2);
        Assert.Equal(["tick 0", "tick 1", "tick 2"], c.Log);

        switch (how)
        {
            case "deactivated": c.Object.SetActive(false); break;
            case "destroyed": world.Destroy(c.Object); break;
            default: c.StopSequence(s); break;
        }
        world.Run(3);
        // Frame 5 by now. Switching the object back on must not revive the old sequence, which the
        // next three frames would reveal as extra ticks.
        if (how == "deactivated") c.Object.SetActive(true);
        world.Run(3);

        Assert.Equal(["tick 0", "tick 1", "tick 2"], c.Log);
        Assert.False(s.IsRunning);
        Assert.Equal(0, world.Scheduler.ActiveSequenceCount);

        if (how == "deactivated")
        {
            // A fresh sequence on the reactivated object runs.
            c.StartSequence(c.EveryFrame());
            // The start itself logged "tick 8"; this frame adds "tick 9".
            world.Run(1);
            Assert.Equal(["tick 0", "tick 1", "tick 2", "tick 8", "tick 9"], c.Log);
        }
    }

    private sealed class Voices : Behaviour
    {
        public readonly List<string> Log = new();

        public IEnumerator<Wait> Voice(string name)
        {
            // The first round runs at the start and the second in the one frame the test steps;
            // the voice is then still waiting, so the running count stays the same.
            for (int i = 0; i < 3; i++)
            {
                Log.Add(name);
                yield return Wait.NextFrame;
            }
        }

        /// <summary>Ends before its first wait.</summary>
        public IEnumerator<Wait> Instant()
        {
            Log.Add("!");
            yield break;
        }

        /// <summary>Starts a voice of its own, then ends before its first wait.</summary>
        public IEnumerator<Wait> Starter(string name)
        {
            // Runs while the starter is still in its own first step, so the voice takes its place
            // ahead of whatever the test starts next: "a +x b" resumes as a, x, b.
            StartSequence(Voice(name));
            yield break;
        }
    }

    /// <summary>
    /// Sequences resume in the order they were started, whatever ended before its first wait in between, also one
    /// that started another on its way out. Each word starts a sequence: a name a voice, "!" one that ends at once,
    /// "+name" one that starts the voice "name" and ends.
    /// </summary>
    [Theory]
    [InlineData("a b c", "a b c", 3)]
    [InlineData("a ! b ! c", "a b c", 3)]
    [InlineData("! ! a", "a", 1)]
    [InlineData("a +x b", "a x b", 3)]
    [InlineData("+x +y ! +z", "x y z", 3)]
    public void Sequences_resume_in_the_order_they_were_started(string starts, string resumed, int running)
    {
        using var world = TestWorld.Create();
        var v = world.Object("voices").With<Voices>().Object.GetComponent<Voices>()!;
        foreach (var word in starts.Split(' '))
        {
            if (word == "!") v.StartSequence(v.Instant());
            else if (word[0] == '+') v.StartSequence(v.Starter(word[1..]));
            else v.StartSequence(v.Voice(word));
        }
        Assert.Equal(running, world.Scheduler.ActiveSequenceCount);
        // Drops the lines logged while starting, "!" included, leaving only the order of
        // resumption to compare.
        v.Log.Clear();

        world.Run(1);

        Assert.Equal(resumed.Split(' '), v.Log);
        Assert.Equal(running, world.Scheduler.ActiveSequenceCount);
    }
}
