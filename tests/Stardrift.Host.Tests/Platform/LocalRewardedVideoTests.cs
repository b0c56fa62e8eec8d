/*
 * Runs the local rewarded video inside a stepped world: it lasts 5 seconds of real frames, can be
 * skipped after 2, and hands its outcome to the handler in the options. Each test builds a
 * Fixture, calls Show, advances frames and reads the collected results. Finished and Skipped
 * arrive during a later frame, while a video that cannot start reports Failed within Show itself.
 * The frame counts rest on 60 frames making one second.
 */
using Stardrift.Host.Platform;
using Stardrift.Host.Scenes;
using Stardrift.Host.Tests.Support;

namespace Stardrift.Host.Tests.Platform;

public class LocalRewardedVideoTests
{
    private const int FramesPerSecond = 60;

    /// <summary>A world with its default video stand-in and a list of the results it delivered.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly World World;
        public readonly List<VideoResult> Results = new();
        public readonly VideoOptions Options;

        /// <summary>
        /// With throwOnError left true an exception in a behaviour surfaces in the test; the test
        /// of a throwing handler passes false so that it is logged and counted instead.
        /// </summary>
        public Fixture(bool throwOnError = true)
        {
            World = new World(new WorldOptions { Seed = 1, ThrowOnBehaviourError = throwOnError });
            Options = new VideoOptions { OnResult = Results.Add };
            World.Step();
        }

        public LocalRewardedVideo Video => (LocalRewardedVideo)World.Platform.Videos;

        public void Frames(int n) => World.Run(n);

        public void Dispose() => World.Dispose();
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(0.25f)]
    public void A_video_plays_its_length_in_real_time_whatever_the_time_scale_and_finishes_once(float timeScale)
    {
        var f = new Fixture();
        f.World.Clock.TimeScale = timeScale;
        // Read before the video so that the last check measures only the frames run here: 120 +
        // 180 + 600 = 900 frames are 15 s of real time, which is 3.75 s of game time at a scale of
        // 0.25.
        double gameTime = f.World.Clock.TimeExact;

        f.Video.Show("zone", f.Options);
        Assert.True(f.Video.IsShowing);
        Assert.False(f.Video.IsReady("zone"), "one video at a time");
        Assert.Equal(5f, f.Video.SecondsLeft);

        // Frame 119 is the last one before the 2 s mark, so a skip is still refused; one frame
        // more allows it, with 5 - 2 = 3 s left.
        f.Frames(2 * FramesPerSecond - 1);
        Assert.False(f.Video.CanSkip);
        Assert.False(f.Video.Skip());
        f.Frames(1);
        Assert.True(f.Video.CanSkip);
        Assert.Equal(3f, f.Video.SecondsLeft, 3);

        // These bring the total to 299 frames, one short of 5 s; the 300th must deliver the
        // result.
        f.Frames(3 * FramesPerSecond - 1);
        Assert.Empty(f.Results);
        Assert.True(f.Video.IsShowing);
        f.Frames(1);
        Assert.Equal([VideoResult.Finished], f.Results);
        Assert.False(f.Video.IsShowing);
        Assert.Equal(0f, f.Video.SecondsLeft);
        Assert.Equal("zone", f.Video.Placement);

        f.Frames(10 * FramesPerSecond);
        Assert.Single(f.Results);
        Assert.True(f.Video.IsReady());
        Assert.Equal(gameTime + 15.0 * timeScale, f.World.Clock.TimeExact, 3);
    }

    [Fact]
    public void A_skip_is_taken_once_allowed_and_ends_the_video_as_skipped_with_the_next_frame()
    {
        var f = new Fixture();
        f.World.Clock.TimeScale = 0f;
        f.Video.Show(null, f.Options);
        f.Frames(2 * FramesPerSecond);

        Assert.True(f.Video.Skip());
        Assert.False(f.Video.CanSkip, "a skip asked for is not offered again");
        Assert.False(f.Video.Skip());
        Assert.Empty(f.Results);
        Assert.True(f.Video.IsShowing, "the result comes with the next frame, not from the caller's");

        f.Frames(1);
        Assert.Equal([VideoResult.Skipped], f.Results);
        Assert.False(f.Video.IsShowing);
        // Runs past the point where the full 5 s would have ended, to show that a skipped video
        // does not report Finished as well.
        f.Frames(5 * FramesPerSecond);
        Assert.Equal([VideoResult.Skipped], f.Results);
        Assert.False(f.Video.Skip(), "nothing plays");
    }

    [Theory]
    // why the video cannot play, what the readiness question answers
    [InlineData("offline", true)]
    [InlineData("nothing to offer", false)]
    [InlineData("another one playing", false)]
    public void A_video_that_cannot_play_fails_at_once_and_the_one_playing_goes_on(string why, bool looksReady)
    {
        var f = new Fixture();
        var first = new List<VideoResult>();
        switch (why)
        {
            case "offline": f.Video.Offline = true; break;
            case "nothing to offer": f.Video.Available = false; break;
            default: f.Video.Show(null, new VideoOptions { OnResult = first.Add }); break;
        }

        // Being offline shows only in Show: the readiness question still answers true, so a caller
        // must be ready for Failed even after a yes.
        Assert.Equal(looksReady, f.Video.IsReady());
        f.Video.Show(null, f.Options);
        Assert.Equal([VideoResult.Failed], f.Results);

        // 360 frames outlast the 300 of a first video, so that one has time to finish while the
        // refused one must stay at its single result.
        f.Frames(6 * FramesPerSecond);
        Assert.Equal([VideoResult.Failed], f.Results);
        VideoResult[] firstEnded = why == "another one playing" ? [VideoResult.Finished] : [];
        Assert.Equal(firstEnded, first);
    }

    [Fact]
    public void A_result_handler_may_start_the_next_video_and_the_readiness_questions_are_counted_with_their_placement()
    {
        var f = new Fixture();
        var options = new VideoOptions();
        // The handler is assigned once the options exist because it passes the same options to
        // Show again; the count check keeps it from starting a third video.
        options.OnResult = r =>
        {
            f.Results.Add(r);
            if (f.Results.Count == 1) f.Video.Show("again", options);
        };
        Assert.True(f.Video.IsReady(null));
        Assert.True(f.Video.IsReady("zone"));
        f.Video.Show("zone", options);
        f.Frames(5 * FramesPerSecond);

        Assert.Equal([VideoResult.Finished], f.Results);
        Assert.True(f.Video.IsShowing);
        Assert.Equal("again", f.Video.Placement);
        f.Frames(5 * FramesPerSecond);
        Assert.Equal([VideoResult.Finished, VideoResult.Finished], f.Results);
        // The two IsReady calls are the two questions; the Show calls neither count nor change the
        // last asked placement, which stays "zone" although "again" was shown.
        Assert.Equal(2, f.Video.ReadyQuestions);
        Assert.Equal("zone", f.Video.LastAskedPlacement);
    }

    private sealed class BrokenReward : Behaviour
    {
        /// <summary>
        /// Must stay an instance method: the handler's delegate then carries the behaviour, through
        /// which the report can name BrokenReward and 'Shop'.
        /// </summary>
        [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "a handler of this behaviour")]
        public void Reward(VideoResult result) => throw new InvalidOperationException("no wallet");
    }

    [Fact]
    public void A_result_handler_that_throws_is_reported_for_its_behaviour_and_the_game_goes_on()
    {
        var f = new Fixture(throwOnError: false);
        var broken = f.World.Object("Shop").With<BrokenReward>().Object.GetComponent<BrokenReward>()!;
        f.Video.Show(null, new VideoOptions { OnResult = broken.Reward });

        f.Frames(5 * FramesPerSecond + 1);

        Assert.Equal(1, f.World.BehaviourErrors);
        Assert.True(f.World.Log.Contains("BrokenReward.video result on 'Shop'"));
        Assert.False(f.Video.IsShowing);
        f.Video.Show(null, f.Options);
        f.Frames(5 * FramesPerSecond);
        Assert.Equal([VideoResult.Finished], f.Results);
    }
}
