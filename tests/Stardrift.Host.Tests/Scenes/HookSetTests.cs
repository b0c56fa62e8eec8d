/*
 * Checks that HookSet.For, given a behaviour type, reports a step just when the method the type
 * ends up with has a body that does something. The sample types cover empty overrides, real ones,
 * an empty override of a real one and an inherited real one.
 */
using Stardrift.Host.Scenes;

namespace Stardrift.Host.Tests.Scenes;

public class HookSetTests
{
    /// <summary>
    /// The bodies must stay empty, since a single statement would turn these into real steps.
    /// </summary>
    private sealed class EmptySteps : Behaviour
    {
        protected internal override void FrameStep() { }
        protected internal override void PhysicsStep() { }
        protected internal override void OnGui() { }
    }

    private sealed class RealSteps : Behaviour
    {
        public int Calls;
        protected internal override void FrameStep() => Calls++;
        protected internal override void PhysicsStep() => Calls++;
        protected internal override void OnGui() => Calls++;
    }

    private class Base : Behaviour
    {
        public int Calls;
        protected internal override void FrameStep() => Calls++;
    }

    /// <summary>Overrides a step that does something with an empty one: the type takes no step.</summary>
    private sealed class Silenced : Base
    {
        protected internal override void FrameStep() { }
    }

    /// <summary>Inherits a step that does something: the type takes it.</summary>
    private sealed class Inherits : Base;

    [Theory]
    [InlineData(typeof(EmptySteps), false)]
    [InlineData(typeof(RealSteps), true)]
    [InlineData(typeof(Silenced), false)]
    [InlineData(typeof(Inherits), true)]
    public void Only_a_step_that_does_something_makes_a_behaviour_a_stepper(Type type, bool steps)
    {
        var hooks = HookSet.For(type);
        Assert.Equal(steps, hooks.FrameStep);
        // Silenced and Inherits get their frame step from Base, which overrides no other hook, so
        // the expected value says nothing about their physics step or GUI flags.
        if (type != typeof(Silenced) && type != typeof(Inherits))
        {
            Assert.Equal(steps, hooks.PhysicsStep);
            Assert.Equal(steps, hooks.Gui);
        }
    }
}
