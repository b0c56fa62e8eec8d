using Stardrift.Host.Scenes;
using Stardrift.Host.Tests.Support;

namespace Stardrift.Host.Tests.Physics;

public class PhysicsTicksTests
{
    private sealed class TickCounter : Behaviour
    {
        public int Ticks;
        protected internal override void PhysicsStep() => Ticks++;
    }

    [Theory]
    [InlineData(0.06f, 3)]
    [InlineData(0.1f, 5)]
    [InlineData(0.25f, 5)]    // twelve ticks would be due: five run, the rest is dropped
    [InlineData(3f, 5)]       // cut to 0.25 s first
    public void A_frame_runs_at_most_five_physics_ticks_and_a_slow_frame_does_not_make_the_next_catch_up(float frame, int ticks)
    {
        var world = TestWorld.Create();
        world.Object("Counter").With<TickCounter>(out var counter);
        world.Step(0f);

        world.Step(frame);
        Assert.Equal(ticks, counter.Ticks);
        Assert.Equal(ticks, world.LastFramePhysicsTicks);

        // What the slow frame could not tick is gone: the next ordinary frame ticks once, not a burst.
        world.Step(1f / 60f);
        Assert.InRange(world.LastFramePhysicsTicks, 0, 1);
    }
}
