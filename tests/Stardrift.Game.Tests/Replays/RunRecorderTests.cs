using Stardrift.Game.Replays;
using Stardrift.Host.Input;

namespace Stardrift.Game.Tests.Replays;

public class RunRecorderTests
{
    private static FrameInput[] Numbered(int count, ulong keys) =>
        Enumerable.Range(0, count).Select(i => new FrameInput { DeltaTime = i, Keys = keys, ScreenWidth = 540, ScreenHeight = 960 }).ToArray();

    [Theory]
    [InlineData(1, 1)]
    [InlineData(RunRecorder.BlockFrames, RunRecorder.BlockFrames - 1)]
    [InlineData(RunRecorder.BlockFrames + 1, 3)]
    [InlineData(3 * RunRecorder.BlockFrames + 17, 2 * RunRecorder.BlockFrames)]
    public void Every_frame_comes_back_in_order_across_blocks_and_a_new_run_leaves_the_last_replay_as_it_was(int first, int second)
    {
        using var world = TestWorlds.Create(3);
        StardriftGame.StartRun(world, 1);
        var recorder = world.Get<RunRecorder>();
        IFrameRecorder door = recorder;
        var firstFrames = Numbered(first, 1);
        foreach (var f in firstFrames) door.Record(f);
        var firstReplay = recorder.Current!;

        recorder.Begin(1);
        var secondFrames = Numbered(second, 2);
        foreach (var f in secondFrames) door.Record(f);

        Assert.Equal(firstFrames, firstReplay.Frames);
        Assert.Equal(secondFrames, recorder.Current!.Frames);
        Assert.Equal(second, recorder.FrameCount);
    }
}
