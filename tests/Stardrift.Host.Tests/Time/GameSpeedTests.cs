/*
 * Steps a world through sixty frames, one real second, and compares game time, real time and the
 * number of physics ticks for several requested speeds.
 */
using Stardrift.Host.Tests.Support;

namespace Stardrift.Host.Tests.Time;

public class GameSpeedTests
{
    [Theory]
    [InlineData(1f, 1f, 50)]
    [InlineData(0.5f, 0.5f, 25)]
    [InlineData(0.2f, 0.5f, 25)]   // never below half speed
    [InlineData(3f, 1f, 50)]       // nor above full speed
    public void The_game_speed_slows_game_time_and_physics_but_not_real_time(float asked, float speed, int ticks)
    {
        var world = TestWorld.Create();
        world.Clock.Speed = asked;
        int counted = 0;
        world.Object("Counter").With<TickCounter>(c => c.Ticked = () => counted++);
        for (int i = 0; i < 60; i++) world.Step(1f / 60f);
        Assert.Equal(speed, world.Clock.Speed);
        Assert.Equal(speed, world.Clock.Time, 3);
        Assert.Equal(1f, world.Clock.UnscaledTime, 3);
        // Full speed gives 50 ticks in the second and half speed 25; one fewer is allowed because
        // the summed float steps may fall just short of the last tick.
        Assert.InRange(counted, ticks - 1, ticks);
    }

    private sealed class TickCounter : Host.Scenes.Behaviour
    {
        public Action? Ticked;
        protected internal override void PhysicsStep() => Ticked?.Invoke();
    }
}
