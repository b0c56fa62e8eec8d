/*
 * Records two runs in a row with one recorder, checking that the first replay survives the second
 * recording and that the second holds its own frames alone.
 */
using Stardrift.Game.Replays;
using Stardrift.Host.Input;

namespace Stardrift.Game.Tests.Replays;

public class RunRecorderTests
{
    // Frames that change every few frames and repeat in between, as play does; a run may end on repeats.
    private static FrameInput[] Numbered(int count, ulong keys, int repeats) =>
        Enumerable.Range(0, count).Select(i => new FrameInput { DeltaTime = i / repeats, Keys = keys, ScreenWidth = 540, ScreenHeight = 960 }).ToArray();

    /// <summary>
    /// At 7 repeats, 301 frames end on a full group (43 × 7), 299 on a partial one of 5.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(200, 3, 1)]
    [InlineData(301, 299, 7)]
    [InlineData(3000, 1, 200)]
    public void A_new_run_records_from_scratch_and_leaves_the_last_runs_replay_as_it_was(int first, int second, int repeats)
    {
        using var world = TestWorlds.Create(3);
        StardriftGame.StartRun(world, 1);
        var recorder = world.Get<RunRecorder>();
        IFrameRecorder door = recorder;
        var firstFrames = Numbered(first, 1, repeats);
        foreach (var f in firstFrames) door.Record(f);
        var firstReplay = recorder.Current!;

        recorder.Begin(1);
        // Keys differ from the first run's, so a frame left over or overwritten cannot compare
        // equal.
        var secondFrames = Numbered(second, 2, repeats);
        foreach (var f in secondFrames) door.Record(f);

        // Read only after the second recording, when storage shared between runs would show.
        Assert.Equal(firstFrames, firstReplay.Frames);
        Assert.Equal(secondFrames, recorder.Current!.Frames);
        Assert.Equal(second, recorder.FrameCount);
    }
}
