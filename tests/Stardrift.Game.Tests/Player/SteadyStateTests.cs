using Stardrift.Host.Input;

namespace Stardrift.Game.Tests.Player;

public class SteadyStateTests
{
    [Fact]
    public void Steering_and_the_displays_allocate_nothing_per_frame_once_running()
    {
        using var run = ShipRun.Start(autopilot: true);
        run.Ship.FireEnabled = false;   // bolts are new objects by nature
        run.Hold(Key.Tab, false);
        run.Seconds(3f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) run.World.Step(1f / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
