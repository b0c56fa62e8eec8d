/*
 * Flies on autopilot for three seconds with firing off, then checks that further frames of
 * steering and display updates allocate no memory.
 */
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

        Assert.Equal(0, run.World.SteadyAllocation());
    }
}
