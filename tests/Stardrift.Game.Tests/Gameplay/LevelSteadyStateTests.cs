namespace Stardrift.Game.Tests.Gameplay;

public class LevelSteadyStateTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void In_a_busy_level_frames_allocate_only_when_something_happens(int level)
    {
        using var world = TestWorlds.Create(seed: 3);
        StardriftGame.StartSoakRun(world, level);
        world.Frames(60 * 60);   // rocks, debris, drops, shards and bolts in play; buffers at their working size

        // New objects allocate, and so do events such as a score change starting its count-up; what must not
        // happen is a cost in every frame, which would show in nearly all frames that make nothing new.
        int quietFrames = 0, allocatingQuietFrames = 0;
        int busiest = 0;
        for (int i = 0; i < 30 * 60; i++)
        {
            long created = world.ObjectsCreated;
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Step(1f / 60f);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            busiest = Math.Max(busiest, world.Objects.Count);
            if (world.ObjectsCreated != created) continue;
            quietFrames++;
            if (bytes > 0) allocatingQuietFrames++;
        }

        Assert.True(busiest > 60, $"the field was busy: {busiest} objects at most");
        Assert.True(quietFrames > 300, $"{quietFrames} frames made no object");
        Assert.True(allocatingQuietFrames * 20 < quietFrames, $"{allocatingQuietFrames} of {quietFrames} frames that made nothing new allocated");
        Assert.Equal(0, world.BehaviourErrors);
    }

    [Fact]
    public void A_soak_ship_is_never_lost_not_even_to_a_mine()
    {
        // Seed 7 flies into a mine in level 4's second minute; a lost ship would leave a paused field that costs
        // nothing, and the benchmarks built on soak runs would measure a game-over panel.
        using var world = TestWorlds.Create(seed: 7);
        StardriftGame.StartSoakRun(world, 4);
        world.Frames(2 * 60 * 60);

        var ship = world.FindWithTag(Stardrift.Game.Wiring.Tags.Player)!.GetComponent<Game.Player.Done_PlayerController>()!;
        Assert.False(ship.IsLost, "the soak ship was lost");
        Assert.True(ship.realTrig < 1_000_000, "the ship was hit on the way");
    }
}
